/*
 * Tests SchemeHandlers against a shell script in place of xdg-mime, so the desktop's real settings
 * play no part. FakeTool's script saves its arguments to a file before it runs the body a test
 * supplies. That file shows what was asked, and its absence shows that the tool was not run.
 */
using System.Runtime.Versioning;
using KickDuel.Desktop.Services;

namespace KickDuel.Desktop.Tests.Services;

[UnsupportedOSPlatform("windows")]
public sealed class SchemeHandlersTests
{
    /// <summary>A stand-in for xdg-mime: records its arguments, prints the body's answer and exits with its code.</summary>
    private static string FakeTool(TempDir dir, string body)
    {
        var path = dir["xdg-mime"];
        // printf repeats its format for each argument, giving one per line. This comes before the
        // body, so a call cut off by the time limit is still recorded.
        File.WriteAllText(path, $"#!/bin/sh\nprintf '%s\\n' \"$@\" > \"{dir["args"]}\"\n{body}\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    [Theory]
    [InlineData("echo kickduel.desktop", true)]
    [InlineData("echo", false)] // the tool prints nothing when no app is set
    [InlineData("echo kickduel.desktop; exit 3", false)]
    [InlineData("sleep 5; echo late.desktop", false)]
    public void A_scheme_is_handled_only_when_the_query_names_an_app_in_time(string body, bool handled)
    {
        using var dir = new TempDir();
        // The sleeping case takes 5 s, ten times this limit, so its late answer must not count.
        var handlers = new SchemeHandlers(FakeTool(dir, body), TimeSpan.FromMilliseconds(500));

        Assert.Equal(handled, handlers.IsHandled("platform"));
        Assert.Equal(["query", "default", "x-scheme-handler/platform"], File.ReadAllLines(dir["args"]));
    }

    [Fact]
    public void A_missing_tool_or_a_scheme_that_is_not_plain_answers_false_without_running_anything()
    {
        using var dir = new TempDir();
        Assert.False(new SchemeHandlers(dir["no-such-tool"]).IsHandled("platform"));

        var handlers = new SchemeHandlers(FakeTool(dir, "echo x.desktop"));
        Assert.False(handlers.IsHandled("x-scheme-handler/../../a"));
        // A leading dash would let the tool read the scheme as an option.
        Assert.False(handlers.IsHandled("--help"));
        Assert.False(handlers.SetDefault("../evil.desktop", "kickduel"));
        // Covers the three refusals above at once, and must come before the valid call below,
        // which creates the file.
        Assert.False(File.Exists(dir["args"]));

        Assert.True(handlers.SetDefault("kickduel.desktop", "kickduel"));
        Assert.Equal(["default", "kickduel.desktop", "x-scheme-handler/kickduel"], File.ReadAllLines(dir["args"]));
    }
}
