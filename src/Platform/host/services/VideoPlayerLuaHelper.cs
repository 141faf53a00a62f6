using Engine;
using NLua;

namespace Platform;

/// <summary>
/// Sits beside a video player on its scene object and forwards the player's four events to the Lua functions the
/// app assigned; an event without a function is ignored. Subscribed from creation to destruction.
/// </summary>
public sealed class VideoPlayerLuaHelper : Behaviour
{
    public LuaFunction? loopPointReachedLuaFunction;
    public LuaFunction? prepareCompletedLuaFunction;
    public LuaFunction? startedLuaFunction;
    public LuaFunction? errorReceivedLuaFunction;

    VideoPlayer? videoPlayer;

    protected override void Awake()
    {
        videoPlayer = gameObject.GetComponent<VideoPlayer>();
        if (videoPlayer == null)
        {
            return;
        }

        videoPlayer.loopPointReached += onLoopPointReached;
        videoPlayer.prepareCompleted += onPrepareCompleted;
        videoPlayer.playbackStarted += onStarted;
        videoPlayer.errorReceived += onErrorReceived;
    }

    protected override void OnDestroy()
    {
        if (videoPlayer == null)
        {
            return;
        }

        videoPlayer.loopPointReached -= onLoopPointReached;
        videoPlayer.prepareCompleted -= onPrepareCompleted;
        videoPlayer.playbackStarted -= onStarted;
        videoPlayer.errorReceived -= onErrorReceived;
        videoPlayer = null;
    }

    void onLoopPointReached(VideoPlayer player) => loopPointReachedLuaFunction?.invoke(player);

    void onPrepareCompleted(VideoPlayer player) => prepareCompletedLuaFunction?.invoke(player);

    void onStarted(VideoPlayer player) => startedLuaFunction?.invoke(player);

    void onErrorReceived(VideoPlayer player, string message) => errorReceivedLuaFunction?.invoke(player, message);
}
