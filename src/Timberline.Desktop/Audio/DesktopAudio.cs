using Raylib_cs;

namespace Timberline.Desktop;

/// <summary>The sound device if the machine has one; otherwise the game plays silently and loads no sound.</summary>
internal sealed class DesktopAudio : IDisposable
{
    private readonly RaylibAudioBackend? _device;

    private DesktopAudio(RaylibAudioBackend? device, IAudioBackend backend)
    {
        _device = device;
        Backend = backend;
    }

    public IAudioBackend Backend { get; }

    public bool HasDevice => _device != null;

    public static DesktopAudio Open()
    {
        // Looking for a device that is not there makes ALSA say so at length (and Raylib, unless the caller keeps it to
        // errors, as the start-up does); one line of ours is enough.
        using (StandardErrorMute.Begin())
        {
            Raylib.InitAudioDevice();
        }

        if (Raylib.IsAudioDeviceReady())
        {
            var device = new RaylibAudioBackend();
            return new DesktopAudio(device, device);
        }

        Log.Warning("[Desktop] No sound device; playing silently");
        return new DesktopAudio(null, new SilentAudioBackend());
    }

    public void Dispose()
    {
        if (_device != null)
        {
            _device.Dispose();
            Raylib.CloseAudioDevice();
        }
    }
}
