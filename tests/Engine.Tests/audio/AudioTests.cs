/*
 * Tests wave decoding, the mixer's distance, pan and Doppler formulas, and playback state when no
 * audio device exists. The formula tests call AudioMixer's static methods directly with
 * hand-worked numbers and need no scene. The last test starts the engine loop on a headless
 * backend and steps frames to see when a source counts as playing.
 */
namespace Engine.Tests;

public sealed class AudioTests : EngineTestBase
{
    [Fact]
    public void A_wave_file_decodes_to_samples_from_hand_written_bytes()
    {
        byte[] file =
        [
            .. "RIFF"u8, 0x2C, 0, 0, 0, .. "WAVE"u8,
            .. "fmt "u8, 16, 0, 0, 0, 1, 0, 1, 0, 0x44, 0xAC, 0, 0, 0x88, 0x58, 1, 0, 2, 0, 16, 0,
            .. "data"u8, 8, 0, 0, 0, 0x00, 0x00, 0x00, 0x40, 0x00, 0x80, 0xFF, 0x7F,
        ];
        AudioClip clip = WavDecoder.decode(file, "beep.wav");
        Assert.Equal((1, 44100, 4), (clip.channels, clip.frequency, clip.samples));
        // Samples are signed 16-bit, low byte first, divided by 32768: 0x4000 is 16384 and gives
        // 0.5, 0x8000 gives -1, and 0x7FFF stays just under 1.
        Assert.Equal([0f, 0.5f, -1f, 32767f / 32768f], clip.sampleData.ToArray());

        // Offset 40 is the low byte of the data length, after the 12-byte header, the 24-byte
        // format chunk and the 4-byte chunk name; 8 becomes 255.
        file[40] = 0xFF; // the data chunk claims more bytes than the file holds
        Assert.Throws<InvalidDataException>(() => WavDecoder.decode(file, "cut.wav"));
    }

    /// <summary>
    /// With the distances 10 and 100, linear at 55 is (100 - 55) / 90 = 0.5, and it is held at 1
    /// below and 0 above. Logarithmic is 10 / distance, so 20 gives 0.5; beyond 100 it stays at 10
    /// / 100 = 0.1 and does not reach silence.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Linear, 0f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 10f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 55f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 150f, 0f)]
    [InlineData(AudioRolloffMode.Logarithmic, 5f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 20f, 0.5f)]
    [InlineData(AudioRolloffMode.Logarithmic, 400f, 0.1f)]
    // The custom curve (0, 1, 1, -3) to (1, 0, 0, 0) over distance / 100, Hermite: at 0.5, 0.5 + 0.125 x -3 = 0.125;
    // at 0.25, 0.84375 + 0.140625 x -3 = 0.421875.
    [InlineData(AudioRolloffMode.Custom, 0f, 1f)]
    [InlineData(AudioRolloffMode.Custom, 50f, 0.125f)]
    [InlineData(AudioRolloffMode.Custom, 25f, 0.421875f)]
    [InlineData(AudioRolloffMode.Custom, 100f, 0f)]
    [InlineData(AudioRolloffMode.Custom, 300f, 0f)]
    public void Attenuation_follows_the_rolloff_between_min_and_max_distance(AudioRolloffMode mode, float distance, float expected)
    {
        // Every mode is given the curve, but the linear and logarithmic results must not depend on
        // it.
        var curve = new AnimationCurve(new Keyframe(0, 1, 1, -3), new Keyframe(1, 0, 0, 0));
        Assert.Equal(expected, AudioMixer.attenuation(mode, distance, 10f, 100f, curve), 4);
    }

    [Fact]
    public void Pan_and_Doppler_follow_the_listener_frame_and_the_closing_speed()
    {
        Quaternion facingForward = Quaternion.Identity;
        Assert.Equal(1f, AudioMixer.pan(Vector3.Zero, facingForward, new Vector3(5, 0, 0)), 4);
        // Turned half round, the listener has the same source on the left.
        Assert.Equal(-1f, AudioMixer.pan(Vector3.Zero, Rotations.Euler(new Vector3(0, 180, 0)), new Vector3(5, 0, 0)), 4);
        Assert.Equal(0f, AudioMixer.pan(Vector3.Zero, facingForward, new Vector3(0, 0, 5)), 4);

        Vector3 source = new(0, 0, 100);
        // With sound at 343 and the source closing at a tenth of that, the factor is 343 / 308.7,
        // about 1.11; moving away it is about 0.91.
        Assert.Equal(343f / (343f - 34.3f), AudioMixer.dopplerFactor(Vector3.Zero, Vector3.Zero, source, new Vector3(0, 0, -34.3f), 1f), 4);
        Assert.Equal(343f / (343f + 34.3f), AudioMixer.dopplerFactor(Vector3.Zero, Vector3.Zero, source, new Vector3(0, 0, 34.3f), 1f), 4);
        // A Doppler level of 0 switches the effect off, so the factor is exactly 1.
        Assert.Equal(1f, AudioMixer.dopplerFactor(Vector3.Zero, Vector3.Zero, source, new Vector3(0, 0, -34.3f), 0f));
    }

    [Fact]
    public void Without_a_device_sources_keep_their_state_run_out_and_raise_nothing()
    {
        EngineLoop.start(new HeadlessBackend());
        Assert.Null(AudioMixer.device);
        var go = new GameObject("speaker");
        go.AddComponent<AudioListener>();
        var source = go.AddComponent<AudioSource>();
        // 441 samples at 44100 a second last 0.01 seconds, which the three frames must outlast.
        source.clip = new AudioClip("tick", new float[441], 1, 44100);
        source.spatialBlend = 1f;
        source.Play();
        Assert.True(source.isPlaying);
        frames(3);
        Assert.False(source.isPlaying);

        source.loop = true;
        source.Play();
        frames(10);
        Assert.True(source.isPlaying);
        go.SetActive(false);
        // Deactivating stops even a looping source, with no frame in between.
        Assert.False(source.isPlaying);
    }
}
