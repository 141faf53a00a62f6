using Platform.Tests.Serialization;

namespace Platform.Tests.Realtime;

public class NumberAnimationTests
{
    [Fact]
    public void A_key_writes_time_then_value()
    {
        var key = new NumberAnimationKey { time = 1f, value = 2f };
        Assert.Equal("00 00 80 3F 00 00 00 40", Wire.full(key));
        Assert.Equal("01 01 00 00 40 40 FF", Wire.diff(key, new NumberAnimationKey { time = 1f, value = 3f }));
        Assert.Equal("02", Hex.written(w => Platform_NumberAnimationKey_StaticSerialization.write_diff(w, key, null!, false, null, false)));
        Assert.Equal("00 00 00 80 3F 00 00 00 40", Wire.diff(null, key));
    }

    [Fact]
    public void An_animation_diffs_its_keys_item_by_item()
    {
        var first = new NumberAnimationKey { time = 0f, value = 1f };
        var previous = new NumberAnimation
        {
            keys = [first, new NumberAnimationKey { time = 1f, value = 2f }],
            speed = 1f,
        };
        var value = new NumberAnimation
        {
            keys = [first, new NumberAnimationKey { time = 1f, value = 3f }, new NumberAnimationKey { time = 2f, value = 0f }],
            speed = 1f,
        };

        const string expected = "01 00 03 01 01 01 00 00 40 40 FF 02 00 00 00 40 00 00 00 00 FF FF";
        Assert.Equal(expected, Wire.diff(previous, value));

        NumberAnimation read = Wire.readDiff(previous, expected)!;
        Assert.Same(first, read.keys[0]);
        Assert.Equal(3f, read.keys[1].value);
        Assert.Equal(2f, read.keys[2].time);
        Assert.Null(read.startScaledSimulationTime);
    }

    [Fact]
    public void A_new_animation_has_no_keys_and_cannot_be_written_until_it_has()
    {
        var animation = new NumberAnimation();
        Assert.Null(animation.keys);
        Assert.Equal(0f, animation.speed);
        Assert.Null(animation.startScaledSimulationTime);
        Assert.Throws<InvalidOperationException>(() => Wire.full(animation));

        animation.keys = [];
        animation.startUnscaledSimulationTime = 2f;
        Assert.Equal("00 00 00 00 00 00 01 00 00 00 40", Wire.full(animation));
        Assert.Equal(2f, Wire.read<NumberAnimation>("00 00 00 00 00 00 01 00 00 00 40").startUnscaledSimulationTime);
    }

    [Fact]
    public void Start_times_diff_on_presence_and_value()
    {
        var previous = new NumberAnimation { keys = [], startScaledSimulationTime = 1f };
        var value = new NumberAnimation { keys = previous.keys, startScaledSimulationTime = null, startUnscaledSimulationTime = 1f };
        Assert.Equal("01 02 00 03 01 00 00 80 3F FF", Wire.diff(previous, value));
    }

    [Fact]
    public void A_wrong_terminator_names_the_record()
    {
        var key = new NumberAnimationKey();
        Assert.Equal("Terminating read code expected, got: 7 (Platform.NumberAnimationKey)",
            Assert.Throws<InvalidDataException>(() => Wire.readDiff(key, "01 01 00 00 40 40 07")).Message);
        var animation = new NumberAnimation { keys = [key] };
        Assert.Equal("Terminating item read code expected, got: 3 (value.keys)",
            Assert.Throws<InvalidDataException>(() => Wire.readDiff(animation, "01 00 01 00 01 FF 03")).Message);
        Assert.Equal("Terminating read code expected, got: 9 (Platform.NumberAnimation)",
            Assert.Throws<InvalidDataException>(() => Wire.readDiff(animation, "01 09")).Message);
    }
}
