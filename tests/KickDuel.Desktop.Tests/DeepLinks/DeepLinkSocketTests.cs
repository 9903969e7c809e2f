/*
 * Checks how a kickduel: link travels over a Unix socket from a sender to a listening window. A
 * delivery runs one path: start a listener, attach a device, send, drain the device's dispatcher,
 * take the link from its inbox. Texts to be refused go through SendRaw, which writes straight to
 * the socket so that only the listener judges them. Each test has its own temporary folder, so
 * tests running at once can't reach each other's sockets.
 */
using System.Net.Sockets;
using System.Runtime.Versioning;
using System.Text;
using KickDuel.Desktop.DeepLinks;
using KickDuel.Engine.Hosting;

namespace KickDuel.Desktop.Tests.DeepLinks;

[UnsupportedOSPlatform("windows")]
public sealed class DeepLinkSocketTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("kickduel-links-").FullName;

    /// <summary>
    /// The run folder is not created here: TryStart has to make it, and the first test checks that
    /// only its owner can enter it.
    /// </summary>
    private string SocketPath => Path.Combine(_folder, "run", DeepLinkSocket.FileName);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_link_sent_to_the_listening_window_reaches_its_inbox_on_the_main_thread_and_nobody_else_can_open_the_socket()
    {
        using var listener = DeepLinkListener.TryStart(SocketPath);
        Assert.NotNull(listener);
        var device = new DeviceContext("game", new VirtualClock(), GameIdentity.Unnamed);
        listener.Attach(device);

        Assert.Equal(DeepLinkSender.Outcome.Delivered, DeepLinkSender.Send(SocketPath, "kickduel://kickduel?token=abc_1-2"));

        // Nothing reaches the game until its frame drains the dispatcher.
        Assert.False(device.DeepLinks.TryTake(out _));
        // Send has already reported Delivered, yet the link is only queued; Drain runs the queued
        // work on the calling thread, here the test's.
        device.Dispatcher.Drain();
        Assert.True(device.DeepLinks.TryTake(out var link));
        Assert.Equal("kickduel://kickduel?token=abc_1-2", link);

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SocketPath));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(SocketPath)!));
    }

    [Theory]
    [InlineData("https://evil.example/?token=abc")]
    [InlineData("kickduel://other?token=abc")]
    [InlineData("kickduel://kickduel?token=a b")]
    [InlineData("")]
    public void Texts_that_are_not_game_links_are_refused_and_never_delivered(string text)
    {
        using var listener = DeepLinkListener.TryStart(SocketPath)!;
        var device = new DeviceContext("game", new VirtualClock(), GameIdentity.Unnamed);
        listener.Attach(device);

        // Sent raw, as a process other than the game could.
        var reply = SendRaw(Encoding.UTF8.GetBytes(text + "\n"));

        device.Dispatcher.Drain();
        // The empty case sends a lone newline and the connection closes without a word; the other
        // three get the refusal text.
        Assert.Equal(text.Length == 0 ? string.Empty : DeepLinkListener.Refused, reply);
        Assert.False(device.DeepLinks.TryTake(out _));
    }

    [Fact]
    public void A_text_longer_than_any_link_or_not_utf8_is_refused()
    {
        using var listener = DeepLinkListener.TryStart(SocketPath)!;
        var device = new DeviceContext("game", new VirtualClock(), GameIdentity.Unnamed);
        listener.Attach(device);

        // The token alone has MaxLength characters, so the prefix and ?token= push the line over
        // the limit whatever its value.
        Assert.Equal(DeepLinkListener.Refused, SendRaw(Encoding.UTF8.GetBytes(GameUrl.Prefix + "?token=" + new string('a', GameUrl.MaxLength) + "\n")));
        // The bytes 0xff and 0xfe occur in no valid UTF-8 text.
        Assert.Equal(DeepLinkListener.Refused, SendRaw([.. Encoding.UTF8.GetBytes(GameUrl.Prefix + "?token="), 0xff, 0xfe, (byte)'\n']));
        device.Dispatcher.Drain();
        Assert.False(device.DeepLinks.TryTake(out _));
    }

    [Fact]
    public void A_second_window_leaves_the_socket_to_the_first_a_stale_one_is_replaced_and_a_link_before_the_game_waits()
    {
        // The block disposes the first listener before the checks below, which need its socket
        // file gone and nobody answering.
        using (var first = DeepLinkListener.TryStart(SocketPath))
        {
            Assert.NotNull(first);
            Assert.Null(DeepLinkListener.TryStart(SocketPath));
        }

        Assert.False(File.Exists(SocketPath));
        Assert.Equal(DeepLinkSender.Outcome.NoWindow, DeepLinkSender.Send(SocketPath, "kickduel://kickduel?token=x"));

        // A window that died left a file behind (a socket whose owner is gone answers no connection either).
        File.WriteAllText(SocketPath, string.Empty);
        // Connecting to a plain file fails, and Send reports that as NoWindow, just as it does for
        // a missing path. A Unix socket can't bind to a path that exists, so TryStart must clear
        // the file first.
        Assert.Equal(DeepLinkSender.Outcome.NoWindow, DeepLinkSender.Send(SocketPath, "kickduel://kickduel?token=x"));
        using var next = DeepLinkListener.TryStart(SocketPath);
        Assert.NotNull(next);

        // No device is attached yet: the listener still accepts the link and holds it until
        // Attach.
        Assert.Equal(DeepLinkSender.Outcome.Delivered, DeepLinkSender.Send(SocketPath, "kickduel://kickduel?token=early"));
        var device = new DeviceContext("game", new VirtualClock(), GameIdentity.Unnamed);
        next.Attach(device);
        device.Dispatcher.Drain();
        Assert.True(device.DeepLinks.TryTake(out var link));
        Assert.Equal("kickduel://kickduel?token=early", link);
    }

    /// <summary>
    /// An absolute XDG_RUNTIME_DIR wins; unset or relative, it is passed over for .local/share
    /// under HOME.
    /// </summary>
    [Theory]
    [InlineData("/run/user/1000", "/run/user/1000/kickduel/links.sock")]
    [InlineData(null, "/home/p/.local/share/kickduel/links.sock")]
    [InlineData("run/relative", "/home/p/.local/share/kickduel/links.sock")]
    public void The_socket_of_kickduel_is_where_windows_of_earlier_builds_listen(string? runtime, string expected)
    {
        string? Variable(string name) => name switch
        {
            "XDG_RUNTIME_DIR" => runtime,
            "HOME" => "/home/p",
            _ => null,
        };

        Assert.Equal(expected, DeepLinkSocket.DefaultPath(new GameIdentity("kickduel"), Variable));
    }

    /// <summary>
    /// Needs a running listener, or Connect throws. Returns the reply without its line end, empty
    /// when the listener closes without answering.
    /// </summary>
    private string SendRaw(byte[] bytes)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.Connect(new UnixDomainSocketEndPoint(SocketPath));
        socket.ReceiveTimeout = 5000;
        socket.Send(bytes);
        // Closes the sending half only: the listener sees the end of the input and can still
        // reply.
        socket.Shutdown(SocketShutdown.Send);
        var reply = new byte[64];
        var length = 0;
        int n;
        // The reply may come in pieces; Receive returns 0 once the listener has closed its end.
        while ((n = socket.Receive(reply, length, reply.Length - length, SocketFlags.None)) > 0)
        {
            length += n;
        }

        return Encoding.ASCII.GetString(reply, 0, length).Trim();
    }
}
