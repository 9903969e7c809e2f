using System.Text.RegularExpressions;
using KickDuel.Game.Framework;

namespace KickDuel.Game.Tests.Architecture;

/// <summary>
/// The game project's layers: each namespace names only namespaces of lower layers, so the match
/// framework knows no game mode, no mode knows another, and nothing below the modes knows one.
/// Checked twice: on the compiled types (what the code really uses) and on the source's using
/// directives (which also catch constants, which the compiler copies in).
/// </summary>
public sealed partial class LayerTests
{
    private const string Game = "KickDuel.Game";

    /// <summary>Every namespace under Games is a mode; modes share one layer and never name each other.</summary>
    private const string Modes = Game + ".Games";

    /// <summary>Lowest first. A namespace may name its own and those of lower layers, nothing of its own layer or above.</summary>
    private static readonly string[][] s_layers =
    [
        [Game + ".Framework.Multiplayer"],
        [Game + ".Framework"],
        [Game + ".StakeClient", Game + ".Art"],
        [Game + ".Shell"],
        [Game + ".Play"],
        [Game + ".Screens"],
        [Modes],
        [Game + ".Boot"],
        [Game + ".Testing"],
    ];

    [Fact]
    public void Compiled_types_name_only_lower_layers()
    {
        var offences = new List<string>();
        foreach (var type in TypeDependencies.SourceTypes(typeof(MGNWGameManager).Assembly))
        {
            foreach (var used in TypeDependencies.Of(type))
            {
                if (used.Namespace is { } ns && Fault(type.Namespace!, ns) is { } fault)
                {
                    offences.Add($"{type.FullName} uses {used.FullName}: {fault}");
                }
            }
        }

        Assert.True(offences.Count == 0, "Layer breaches:\n" + string.Join("\n", offences.Order(StringComparer.Ordinal)));
    }

    [Fact]
    public void Source_files_import_only_lower_layers()
    {
        var root = Path.Combine(RepositoryRoot(), "src", Game);
        var offences = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            {
                continue;
            }

            var text = File.ReadAllText(file);
            if (NamespaceLine().Match(text) is not { Success: true } ns)
            {
                continue;
            }

            foreach (System.Text.RegularExpressions.Match used in UsingLine().Matches(text))
            {
                // "using static" names a type: its namespace is what is used.
                var name = used.Groups[2].Value;
                var target = used.Groups[1].Success ? name[..name.LastIndexOf('.')] : name;
                if (Fault(ns.Groups[1].Value, target) is { } fault)
                {
                    offences.Add($"{Path.GetRelativePath(root, file)}: using {name}: {fault}");
                }
            }
        }

        Assert.True(offences.Count == 0, "Layer breaches:\n" + string.Join("\n", offences.Order(StringComparer.Ordinal)));
    }

    [Theory]
    [InlineData(Game + ".Framework", Game + ".Framework.Multiplayer", null)]
    [InlineData(Game + ".Games.Penalty", Game + ".Shell", null)]
    [InlineData(Game + ".Games.Penalty", Game + ".Games.Penalty", null)]
    [InlineData(Game + ".Framework", Game + ".Games.Penalty", "a lower layer names a higher one")]
    [InlineData(Game + ".Games.Penalty", Game + ".Games.Sumo", "one mode names another")]
    [InlineData(Game + ".StakeClient", Game + ".Art", "a layer names its sibling")]
    [InlineData(Game + ".Nowhere", Game + ".Framework", "KickDuel.Game.Nowhere has no layer")]
    [InlineData(Game + ".Shell", "KickDuel.Engine.Ui", null)]
    public void The_rule_allows_lower_layers_and_refuses_the_rest(string from, string to, string? fault) =>
        Assert.Equal(fault, Fault(from, to));

    /// <summary>What is wrong with <paramref name="from"/> naming <paramref name="to"/>, or null.</summary>
    private static string? Fault(string from, string to)
    {
        if (!InGame(to) || from == to)
        {
            return null;
        }

        var (fromLayer, fromGroup) = LayerOf(from);
        var (toLayer, toGroup) = LayerOf(to);
        if (fromLayer < 0)
        {
            return $"{from} has no layer";
        }

        if (toLayer < 0)
        {
            return $"{to} has no layer";
        }

        if (fromGroup == toGroup && fromGroup == Modes)
        {
            return ModeOf(from) == ModeOf(to) ? null : "one mode names another";
        }

        return toLayer < fromLayer ? null
            : toLayer == fromLayer ? "a layer names its sibling"
            : "a lower layer names a higher one";
    }

    private static bool InGame(string ns) => ns == Game || ns.StartsWith(Game + ".", StringComparison.Ordinal);

    private static (int Layer, string Group) LayerOf(string ns)
    {
        for (var i = 0; i < s_layers.Length; i++)
        {
            foreach (var group in s_layers[i])
            {
                // A mode's sub-namespaces are the mode's; elsewhere a namespace is listed as it is.
                if (ns == group || (group == Modes && ns.StartsWith(Modes + ".", StringComparison.Ordinal)))
                {
                    return (i, group);
                }
            }
        }

        return (-1, string.Empty);
    }

    private static string ModeOf(string ns) => string.Join('.', ns.Split('.').Take(4));

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "KickDuel.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("the repository root (KickDuel.slnx) is not above " + AppContext.BaseDirectory);
    }

    [GeneratedRegex(@"^namespace ([\w.]+);", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    [GeneratedRegex(@"^using (static )?(KickDuel\.Game[\w.]*);", RegexOptions.Multiline)]
    private static partial Regex UsingLine();
}
