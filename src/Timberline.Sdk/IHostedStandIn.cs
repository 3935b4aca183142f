using Timberline.Engine;

namespace Timberline.Sdk;

/// <summary>A stand-in that lives with one host: it reads the host's clock, answers on its main thread and draws in its scene.</summary>
public interface IHostedStandIn
{
    /// <summary>Binds the stand-in to the host it serves; called once, when the host is given it.</summary>
    void Attach(EngineHost host);
}
