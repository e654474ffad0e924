using Engine;
using Engine.Input;

namespace Kickslide.Tests.EngineLayer;

/// <summary>The pad's presses as frames see them, from a fake device reading.</summary>
public class GamepadInputTests
{
    private sealed class Device : IGamepadSource
    {
        public bool IsConnected { get; set; }
        public readonly HashSet<PadButton> Down = new();
        public Vec2 LeftStick { get; set; }
        public bool IsDown(PadButton button) => Down.Contains(button);
    }

    // Stick readings frame by frame (x,y), and the frames that press, with the direction.
    [Theory]
    [InlineData("0,0 0.7,0 0.9,0 0.9,0", "1R")]                 // one press per tilt
    [InlineData("0,0 0.7,0 0.2,0 0,0.8", "1R 3U")]              // back near the centre re-arms
    [InlineData("0,0 0.7,0 0.5,0 0.8,0", "1R")]                 // half way back does not
    [InlineData("0,0 0.5,-0.5 0.3,-0.7 0,0", "2D")]             // the axis that leans furthest
    [InlineData("0,0 NaN,NaN 0.9,0", "2R")]                     // a broken reading is the centre
    public void A_tilt_of_the_left_stick_presses_the_d_pad_toward_it_once(string readings, string expected)
    {
        var device = new Device { IsConnected = true };
        var pad = new GamepadInput { Device = device };
        var presses = new List<string>();
        var frames = readings.Split(' ');
        for (var i = 0; i < frames.Length; i++)
        {
            var xy = frames[i].Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            device.LeftStick = new Vec2(xy[0], xy[1]);
            pad.Advance();
            foreach (var b in new[] { PadButton.Up, PadButton.Down, PadButton.Left, PadButton.Right })
                if (pad.WasPressed(b)) presses.Add($"{i}{b.ToString()[0]}");
        }
        Assert.Equal(expected, string.Join(' ', presses));
    }

    [Fact]
    public void Plugging_in_with_a_button_held_presses_nothing_and_pulling_out_lets_everything_go()
    {
        var device = new Device();
        var pad = new GamepadInput { Device = device };
        device.Down.Add(PadButton.A);
        pad.Advance();
        Assert.False(pad.IsConnected);
        Assert.False(pad.WasPressed(PadButton.A));

        device.IsConnected = true;
        pad.Advance();
        Assert.True(pad.IsConnected);
        Assert.False(pad.WasPressed(PadButton.A)); // held as it arrived
        device.Down.Clear();
        pad.Advance();
        device.Down.Add(PadButton.A);
        pad.Advance();
        Assert.True(pad.WasPressed(PadButton.A));

        device.IsConnected = false;
        pad.Advance();
        Assert.False(pad.WasPressed(PadButton.A));
        Assert.False(pad.IsConnected);
        Assert.Equal(2, pad.ConnectionVersion); // in, out: the captions follow both
        device.IsConnected = true; // back in with A still held
        pad.Advance();
        Assert.False(pad.WasPressed(PadButton.A));
    }
}
