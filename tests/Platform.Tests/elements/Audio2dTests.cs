/*
 * Plays 2D sounds from Lua and from C# and reads the audio sources that result. Each test launches
 * the shipped app and registers one generated clip. The audio cache is static, so `Dispose` clears
 * it before the base class takes the host down.
 */
using Engine;

namespace Platform.Tests;

/// <summary>2D sounds load their clips through the Lua app's asset loader.</summary>
[Collection("Process-wide state")]
public sealed class Audio2dTests : LuaHostTestBase
{
    public Audio2dTests()
    {
        launch(shippedAppFolder);
        AssetStore.strict = true;
        // 2000 samples in one channel at 1000 a second make a clip of 2 s.
        AssetStore.registerGenerator("sounds/beep.wav", _ => new AudioClip("beep", new float[2000], 1, 1000));
    }

    public override void Dispose()
    {
        Audio.clearCache();
        base.Dispose();
    }

    [Fact]
    public void Two_plays_of_one_clip_restart_one_cached_source_with_the_second_volume_and_pitch()
    {
        // The first play comes from Lua and the second from C#, yet both must reach the same
        // source, found by clip path.
        lua("Platform.Audio.play2dSound('sounds/beep.wav', 0.2, 1)");
        Audio.play2dSound("sounds/beep.wav", 0.7f, 1.5f);
        AudioSource source = Assert.Single(EngineObject.FindObjectsOfType<AudioSource>());
        Assert.Equal("cached-audio-source:sounds/beep.wav", source.gameObject.name);
        Assert.Equal((0.7f, 1.5f, true, 0f), (source.volume, source.pitch, source.isPlaying, source.spatialBlend));

        // No generator is registered for this path, and the failure is logged, not thrown to the
        // caller.
        Audio.play2dSound("sounds/none.wav", 1f, 1f);
        Assert.Single(messages(LogType.Error), m => m.StartsWith("play2dSound got exception: sounds/none.wav: Got error from call to loadAssetUntypedForNative", StringComparison.Ordinal));

        Audio.clearCache();
        // The destruction is checked only after a frame has run.
        frames();
        Assert.True(source.gameObject.isDestroyed);
    }

    [Fact]
    public void A_2d_element_plays_its_clip_on_arrival_and_a_destroyed_one_is_never_touched()
    {
        var owner = new Element(null, null, "hud");
        Audio.AudioSourceElement2D warning = Audio.create2dAudioSourceElement("sounds/beep.wav", owner, loop: true, volume: 0.5f);
        Assert.Equal("2d-audio-source:sounds/beep.wav", warning.gameObject!.name);
        Assert.Equal((true, 0.5f, true), (warning.audioSource.loop, warning.audioSource.volume, warning.audioSource.isPlaying));
        Assert.Equal("beep", warning.audioSource.clip!.name);

        // A loader that has nothing yet: the load is polled, and the element dies before the clip comes.
        lua("""
            local shipped = UnityIntegration_globalAssetBundleLoader
            UnityIntegration_globalAssetBundleLoader = setmetatable({
              AssetBundleLoader_requestAssetDownloadForNative = function(self, path, kind)
                if clipReady then return Engine.AssetStore.loadOfKind(path, kind) end
                return nil
              end,
            }, { __index = shipped })
            """);
        // The loader still answers nil here, so the load stays pending in the run loop while the
        // owner is destroyed.
        Audio.AudioSourceElement2D late = Audio.create2dAudioSourceElement("sounds/beep.wav", owner);
        AudioSource lateSource = late.audioSource;
        owner.destroy();
        lua("clipReady = true");
        // The time limit turns a load that never ends into a failed assertion instead of a hang.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (RunLoop.count > 0 && DateTime.UtcNow < deadline) frames();

        Assert.Equal(0, RunLoop.count);
        // The clip became available after the element's death and must not be set on its source.
        Assert.Null(lateSource.clip);
        Assert.True(warning.isDestroyed);
    }
}
