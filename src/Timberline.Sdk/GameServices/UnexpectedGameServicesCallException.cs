namespace Timberline.Sdk.GameServices;

/// <summary>The game-services stand-in was asked for something it cannot do in its state, or a hook did not expect.</summary>
public sealed class UnexpectedGameServicesCallException : Exception
{
    public UnexpectedGameServicesCallException(string message)
        : base(message)
    {
    }
}
