/*
 * Checks what the audio mixer tells its output device, without real sound. DeviceBackend hands the
 * engine loop a RecordingDevice, which keeps the last gain, pan and pitch of each voice and the
 * voices that were stopped. The test plays a spatial and a flat source on one object, runs the
 * loop, reads the recorded values and then deactivates the object.
 */
namespace Engine.Tests;

/// <summary>The mixer drives a device: voices start, follow the listener's view of their sources and stop.</summary>
public sealed class AudioMixerDeviceTests : EngineTestBase
{
    /// <summary>
    /// Voices are numbered from 0 in the order they start, which is how the test tells its two
    /// sources apart.
    /// </summary>
    sealed class RecordingDevice : IAudioDevice
    {
        public readonly Dictionary<int, (float gain, float pan, float pitch)> voices = new();
        public readonly List<int> stopped = new();
        int next;

        public int startVoice(AudioClip clip, bool loop)
        {
            // The entry is made at the start, so isVoicePlaying holds before the first setVoice.
            voices[next] = (1f, 0f, 1f);
            return next++;
        }

        public void setVoice(int voice, float gain, float pan, float pitch) => voices[voice] = (gain, pan, pitch);

        /// <summary>
        /// The voice stays in the dictionary, so its last settings can still be read after it
        /// stops.
        /// </summary>
        public void stopVoice(int voice) => stopped.Add(voice);

        public bool isVoicePlaying(int voice) => voices.ContainsKey(voice) && !stopped.Contains(voice);

        public void Dispose()
        {
        }
    }

    /// <summary>
    /// Passes start-up and image decoding to a headless backend, draws nothing and opens the given
    /// device.
    /// </summary>
    sealed class DeviceBackend(IAudioDevice device) : IEngineBackend
    {
        readonly HeadlessBackend headless = new();
        public bool isHeadless => true;
        public bool windowCloseRequested => false;
        public void initialize() => headless.initialize();
        public void pollInput() { }
        public void beginFrame() { }
        public void renderCamera(Camera camera, RenderTexture? target, CameraDrawPart part) { }
        public bool drawsPostProcessing => false;
        public bool createRenderTexture(RenderTexture texture) => true;
        public void releaseRenderTexture(RenderTexture texture) { }
        public void discardRenderTexture(RenderTexture texture) { }
        public void blit(RenderTexture? source, RenderTexture? destination, Material? material, int pass) { }
        public void blit(Texture2D source, RenderTexture? destination, Material? material, int pass) { }
        public void drawPostProcessing(PostProcessLayer layer, RenderTexture source, RenderTexture? destination) { }
        public bool readPixels(RenderTexture? source, int x, int y, int width, int height, Span<Color32> into) => false;
        public void drawText(string text, Vector2 topLeft, int fontSize, Color color) { }
        public void endFrame() { }
        public void present() { }
        public bool requestScreenshot(string path) => false;
        public bool? lastScreenshotSaved => null;
        public ICanvasRenderer? createCanvasRenderer() => null;
        public Texture2D decodeImage(ReadOnlySpan<byte> encoded, string name) => headless.decodeImage(encoded, name);
        public IAudioDevice? openAudioDevice() => device;
        public void Dispose() { }
    }

    [Fact]
    public void A_3d_voice_gets_the_rolloff_gain_and_the_pan_of_its_side_and_a_2d_one_neither()
    {
        var device = new RecordingDevice();
        EngineLoop.start(new DeviceBackend(device));
        new GameObject("ears").AddComponent<AudioListener>();
        // 1000 samples at 100 a second last ten seconds, and both sources loop as well.
        var clip = new AudioClip("hum", new float[1000], 1, 100);

        var right = new GameObject("right");
        right.transform.position = new Vector3(55, 0, 0);
        var spatial = right.AddComponent<AudioSource>();
        (spatial.clip, spatial.loop, spatial.spatialBlend, spatial.rolloffMode, spatial.minDistance, spatial.maxDistance, spatial.volume) =
            (clip, true, 1f, AudioRolloffMode.Linear, 10f, 100f, 0.8f);
        var flat = right.AddComponent<AudioSource>();
        (flat.clip, flat.loop, flat.pitch) = (clip, true, 1.25f);
        spatial.Play();
        flat.Play();
        frames();

        // Linear rolloff at distance 55 between 10 and 100 gives (100 - 55) / 90 = 0.5, times the
        // volume 0.8 = 0.4. The source lies on the listener's right, so the pan is 1.
        Assert.Equal((0.4f, 1f, 1f), device.voices[0]);
        // The same place, but no spatial blend was set: full gain, centred, with its own pitch.
        Assert.Equal((1f, 0f, 1.25f), device.voices[1]);
        right.SetActive(false);
        // No frame runs after the deactivation, so the stops must come at once; sorting leaves
        // their order open.
        Assert.Equal([0, 1], device.stopped.Order());
    }
}
