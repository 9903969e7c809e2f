using System.Numerics;
using KickDuel.Engine.Input;

namespace KickDuel.Engine.Tests.Input;

public sealed class StickPushTests
{
    // Each case: stick positions frame by frame ("x,y" with y up) and the push seen in each frame (L R U D or -).
    [Theory]
    [InlineData("0,0 0.4,0 0.55,0", "---")] // inside the dead zone: nothing
    [InlineData("0.7,0 1,0 1,0 0.9,0.1", "R---")] // held: one push only
    [InlineData("-0.8,0 -0.2,0 -0.8,0", "L-L")] // back under the release line: a new push
    [InlineData("-0.8,0 -0.45,0 -0.8,0", "L--")] // between the lines: still the same push
    [InlineData("0,0.9 0,-0.9", "UD")] // flicked across: the other way counts at once
    [InlineData("0.5,0.65 0.7,0.65", "U-")] // the stronger axis decides; drifting to the side while held is the same push
    [InlineData("NaN,NaN 0,-1", "-D")]
    public void A_push_counts_once_past_the_dead_zone_until_the_stick_comes_back(string positions, string pushes)
    {
        var stick = new StickPush();
        var seen = string.Concat(positions.Split(' ').Select(p =>
        {
            var xy = p.Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            return stick.Update(new Vector2(xy[0], xy[1])) switch
            {
                PadDirection.Left => 'L',
                PadDirection.Right => 'R',
                PadDirection.Up => 'U',
                PadDirection.Down => 'D',
                _ => '-',
            };
        }));

        Assert.Equal(pushes, seen);
    }
}
