/*
 * Pins how DesktopApp.Wrap fills lines when each character counts as 1: at width 9 "one two" (7)
 * fits, while "three four" (10) is split, and an overlong word stays whole.
 */
namespace KickDuel.Desktop.Tests.Servers;

public sealed class NoticeWrapTests
{
    [Theory]
    [InlineData("one two three four", 9, new[] { "one two", "three", "four" })]
    [InlineData("a\n\nb c", 9, new[] { "a", "", "b c" })]
    [InlineData("short averyveryverylongword end", 9, new[] { "short", "averyveryverylongword", "end" })]
    [InlineData("", 9, new[] { "" })]
    public void The_notice_breaks_at_spaces_to_fit_and_keeps_every_word_and_blank_line(string text, float width, string[] expected) =>
        Assert.Equal(expected, DesktopApp.Wrap(text, line => line.Length, width));
}
