/*
 * Launches the game with one link, then runs the program again with a second link on the same
 * folder, and expects the first window to receive both. Progress is read from the window's output,
 * and the log file is read once the window has closed.
 */
namespace KickDuel.Desktop.Tests.Program;

/// <summary>Links through which the game is opened, cold and while its window runs.</summary>
[Collection(WindowsCollection.Name)]
public sealed class LinkLaunchTests : IDisposable
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(30);
    private readonly string _folder = Directory.CreateTempSubdirectory("kickduel-link-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayFact]
    public void A_cold_launch_with_a_link_hands_it_in_after_start_and_a_later_launch_forwards_its_link_to_that_window()
    {
        using var game = new PlaySession(_folder, new Dictionary<string, string>(), "kickduel://kickduel?token=Cold_1", "--size", "640x360");
        Assert.True(game.WaitForLine("[DeepLinkInbox] link received", Deadline), string.Join('\n', game.Lines));
        // The second launch may only follow this line: before it, no window is listening for a
        // forwarded link.
        Assert.True(game.WaitForLine("[LinkListener] takes the game's links", Deadline), string.Join('\n', game.Lines));

        var (code, output, error) = ProgramRun.Start(_folder, withDisplay: true, "kickduel://kickduel?token=Warm_2");

        Assert.True(code == 0, output + error);
        // The cold link has already logged this text once, so the lines are counted up to two
        // instead of just looked for.
        Assert.True(SpinWait.SpinUntil(() => game.Lines.Count(l => l.Contains("[DeepLinkInbox] link received", StringComparison.Ordinal)) == 2, Deadline), string.Join('\n', game.Lines));
        Assert.Equal(0, game.Close(Deadline));
        // The tokens must not appear in the output, although both links are reported as received.
        Assert.DoesNotContain(game.Lines, l => l.Contains("Cold_1", StringComparison.Ordinal) || l.Contains("Warm_2", StringComparison.Ordinal));

        // The log file holds the same lines, and no more of the links' tokens than stderr.
        var file = File.ReadAllLines(Path.Combine(game.DataFolder, "logs", "kickduel.log"));
        Assert.Equal(2, file.Count(l => l.Contains("[DeepLinkInbox] link received", StringComparison.Ordinal)));
        Assert.DoesNotContain(file, l => l.Contains("Cold_1", StringComparison.Ordinal) || l.Contains("Warm_2", StringComparison.Ordinal));
    }
}
