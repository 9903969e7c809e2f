/*
 * For each screen name the boot offers, starts a device, runs two frames and asks RequiredParts
 * what the live behaviours declare and what they lack. The lists are gathered inside Run and
 * asserted outside it.
 */
using KickDuel.Engine.Scene;
using KickDuel.Game.Boot;
using KickDuel.Game.Framework;
using KickDuel.Game.Tests.Support;

namespace KickDuel.Game.Tests.Screens;

/// <summary>Every screen of the game, built as the boot builds it, wires every part its behaviours declare required.</summary>
[Collection("log")]
public sealed class RequiredPartsTests
{
    public static TheoryData<string> Screens => [.. GameBoot.Screens];

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_required_part_of_every_behaviour_on_the_screen_is_there(string screen)
    {
        // Opened before the device starts, so that lines logged while the screen is being built
        // are captured too.
        using var log = new LogLines("device");
        var game = GameDevice.Start(screen);
        game.Frames(2);

        var (declaring, missing) = game.Run(() =>
        {
            var behaviours = game.Device.World.Ordered.Where(b => b.IsAlive).ToList();
            return (
                behaviours.Count(b => RequiredParts.Declared(b.GetType()).Count > 0),
                behaviours.SelectMany(b => RequiredParts.Missing(b).Select(part => $"{b.GetType().Name} on '{b.Name}': {part}")).ToList());
        });

        // Without a single declaring behaviour the list of missing parts would be empty and the
        // next check would pass without proving anything.
        Assert.True(declaring > 0, $"no behaviour on {screen} declares a required part");
        Assert.True(missing.Count == 0, $"{screen} misses required parts:\n" + string.Join("\n", missing));
        Assert.DoesNotContain(log.Lines, l => l.Contains(RequiredParts.MARK, StringComparison.Ordinal));
    }
}
