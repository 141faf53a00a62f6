namespace Engine;

/// <summary>
/// A sound output of a back-end. The mixer hands it clips to play as voices and sets each voice's gain, pan
/// (−1 left to 1 right) and pitch every frame; the device only plays what it is told.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Starts the clip from its beginning as a new voice; −1 when the device cannot play it.</summary>
    int startVoice(AudioClip clip, bool loop);

    void setVoice(int voice, float gain, float pan, float pitch);

    void stopVoice(int voice);

    bool isVoicePlaying(int voice);
}
