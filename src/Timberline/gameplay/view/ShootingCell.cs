/// <summary>The copy of the piece that flies up when the player shoots.</summary>
public sealed class ShootingCell : HandCell
{
}
