namespace Timberline.Engine;

/// <summary>A control's list of listeners: a copied control starts with its own, empty one.</summary>
internal interface IUIEventList
{
}
