using Platform;

namespace Skyrend;

/// <summary>
/// Plays the match music the mission state asks for. A change fades the playing track out; the new one fades in
/// only once every older track is silent.
/// </summary>
public sealed class MusicSimulation(SkyrendNativeClientRealtimeSimulation clientSimulation)
{
    /// <summary>A track at or under this volume has faded out.</summary>
    public const float silentVolume = 0.001f;

    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation = clientSimulation;
    public string? activeMusicId { get; private set; }
    public Audio.AudioSourceElement2D? activeAudioSourceElement { get; private set; }
    public GameModeMusicConfig? activeMusicConfig { get; private set; }
    public readonly List<(GameModeMusicConfig config, Audio.AudioSourceElement2D element)> fadingAudioSourcePairs = new();

    readonly UnknownNameLog unknownMusicLog = new("Can't find music config: ");

    public void update(float unscaledDeltaTimeSeconds)
    {
        string? requested = clientSimulation.missionSimulation?.getMissionState().activeMusicConfigIdentifier;
        if (requested != activeMusicId) activate(requested);

        for (int i = fadingAudioSourcePairs.Count - 1; i >= 0; i--)
        {
            var (config, element) = fadingAudioSourcePairs[i];
            if (element.isDestroyed || element.audioSource.isDestroyed)
            {
                fadingAudioSourcePairs.RemoveAt(i);
                continue;
            }

            var source = element.audioSource;
            source.volume = moveTowards(source.volume, 0f, unscaledDeltaTimeSeconds / fadeSeconds(config.fadeOutSeconds));
            if (source.volume <= silentVolume)
            {
                element.destroy();
                fadingAudioSourcePairs.RemoveAt(i);
            }
        }

        if (activeAudioSourceElement is { isDestroyed: false } active && !active.audioSource.isDestroyed && activeMusicConfig != null
            && fadingAudioSourcePairs.Count == 0)
        {
            float target = SkyrendClientSettings.current.gameplayMusicVolume * activeMusicConfig.volumeMultiplier;
            active.audioSource.volume = moveTowards(active.audioSource.volume, target, unscaledDeltaTimeSeconds / fadeSeconds(activeMusicConfig.fadeInSeconds));
        }
    }

    /// <summary>
    /// The identifier comes from the server or a replay: one the game mode does not know is logged once and plays
    /// nothing, and the frame goes on.
    /// </summary>
    void activate(string? identifier)
    {
        activeMusicId = identifier;
        if (activeAudioSourceElement != null && activeMusicConfig != null) fadingAudioSourcePairs.Add((activeMusicConfig, activeAudioSourceElement));
        activeAudioSourceElement = null;
        activeMusicConfig = null;
        if (identifier == null) return;

        var config = clientSimulation.gameModeConfig.musicConfigs.Find(candidate => candidate.identifier == identifier);
        if (config == null)
        {
            unknownMusicLog.log(identifier);
            return;
        }

        activeAudioSourceElement = Audio.create2dAudioSourceElement(config.audioClipPath, clientSimulation.rootElement, loop: true, volume: 0f, pitch: 1f,
            playOnLoad: true);
        activeMusicConfig = config;
    }

    static float fadeSeconds(float seconds) => seconds == 0f ? 1e-5f : seconds;

    static float moveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
}
