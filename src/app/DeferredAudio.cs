using Fourfold.Engine;
using Fourfold.Engine.Raylib;

namespace Fourfold.App;

/// <summary>
/// The sound device, opened on a worker once the first frame is on the screen (opening it costs tens of
/// milliseconds that the first frame does not need) and handed to the world on the main thread at the first frame
/// boundary after it is ready. Music asked for before then starts when the device arrives; start-up plays no
/// effect that early. No device (no sound server) leaves the game silent, said once in the log.
/// </summary>
internal sealed class DeferredAudio(Composition game, string contentDir) : IDisposable
{
    private Task<IAudioDevice>? _opening;
    private bool _attached;

    /// <summary>Starts opening the device (once).</summary>
    public void Begin() => _opening ??= Task.Run(() =>
        RaylibAudio.Open(contentDir, message => game.Log.LogFormat(LogType.Warning, null, "audio: {0}", message)));

    /// <summary>Gives the world the device once it is open; call between frames on the main thread.</summary>
    public void AttachWhenReady()
    {
        if (_attached || _opening is not { IsCompleted: true } opening) return;
        _attached = true;
        game.World.Audio.Device = opening.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        if (_opening is null) return;
        (_opening.GetAwaiter().GetResult() as IDisposable)?.Dispose();
    }
}
