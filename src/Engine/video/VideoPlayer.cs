namespace Engine;

/// <summary>
/// Plays a video clip on its scene object and reports its progress through four events. No video decoder is built
/// into this engine: preparing or playing reports an error through <see cref="errorReceived"/>.
/// </summary>
public sealed class VideoPlayer : Behaviour, IPresentationComponent
{
    public const string noDecoderMessage = "Video playback is not available on this machine";

    [Copied] public string url = "";
    [Copied] public bool isLooping;

    public event Action<VideoPlayer>? loopPointReached;
    public event Action<VideoPlayer>? prepareCompleted;
    public event Action<VideoPlayer>? playbackStarted;
    public event Action<VideoPlayer, string>? errorReceived;

    public bool isPlaying => false;

    public void Prepare() => reportError(noDecoderMessage);

    public void Play() => reportError(noDecoderMessage);

    public void Stop()
    {
    }

    internal void reportLoopPointReached() => loopPointReached?.Invoke(this);

    internal void reportPrepareCompleted() => prepareCompleted?.Invoke(this);

    internal void reportStarted() => playbackStarted?.Invoke(this);

    internal void reportError(string message) => errorReceived?.Invoke(this, message);
}
