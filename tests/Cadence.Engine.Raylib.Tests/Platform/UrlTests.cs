/*
 * Checks which addresses the desktop platform agrees to open and how an accepted one becomes a
 * process start. The rules are tested directly through UrlPolicy.TryAccept and again through
 * DesktopPlatform.OpenUrl, whose launcher is replaced by a delegate that records the
 * ProcessStartInfo, so no program starts here. Refusals are read back from a MemoryLogSink that is
 * registered with the shared Log for the life of each test. The last two tests call
 * UrlLauncher.CreateStartInfo with a chosen OSPlatform, so the Linux, macOS and Windows forms are
 * checked on whatever machine runs them.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Cadence.Engine.Diagnostics;

namespace Cadence.Engine.Raylib.Tests.Platform;

public sealed class UrlTests : IDisposable
{
    private readonly MemoryLogSink _log = new();
    private readonly List<ProcessStartInfo> _started = [];
    private readonly DesktopPlatform _platform;

    public UrlTests()
    {
        Log.AddSink(_log);
        // Takes the place of the real process start. Its true counts as a successful launch, which
        // OpenUrl passes on as its own result.
        _platform = new DesktopPlatform(info =>
        {
            _started.Add(info);
            return true;
        });
    }

    /// <summary>
    /// Log is static, so a sink left behind would go on collecting messages from later tests.
    /// </summary>
    public void Dispose() => Log.RemoveSink(_log);

    [Theory]
    [InlineData("https://example.com/privacy")]
    [InlineData("http://example.com:8080/a?b=c#d")]
    [InlineData("HTTPS://Example.com/")]
    [InlineData("  https://example.com/  ")]
    [InlineData("mailto:support@example.com?subject=Cadence")]
    public void Web_and_mail_addresses_are_accepted(string url)
    {
        Assert.True(UrlPolicy.TryAccept(url, out var address));
        Assert.Contains(address.Scheme, new[] { "http", "https", "mailto" });
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/song.ogg")]
    [InlineData("steam://run/1")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("example.com")]
    [InlineData("https://")]
    [InlineData("mailto:")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    public void Anything_else_is_refused(string? url)
    {
        Assert.False(UrlPolicy.TryAccept(url, out _));
    }

    // A mail client takes more than a message from its address: attachments from the player's
    // disk, copies to others, headers. Only the message's own fields get through.
    [Theory]
    [InlineData("mailto:support@example.com?subject=Hi&body=Line%0Atwo&to=second@example.com", true)]
    [InlineData("mailto:support@example.com?SUBJECT=Hi&Body=x", true)]
    [InlineData("mailto:support@example.com?subject=a%26attach%3D%2Fetc%2Fpasswd", true)]
    [InlineData("mailto:support@example.com?attach=/etc/passwd", false)]
    [InlineData("mailto:support@example.com?subject=Hi&ATTACHMENT=/etc/passwd", false)]
    [InlineData("mailto:support@example.com?%61ttach=/etc/passwd", false)]
    [InlineData("mailto:support@example.com?cc=other@example.com", false)]
    [InlineData("mailto:support@example.com?bcc=other@example.com", false)]
    [InlineData("mailto:support@example.com?body=x&in-reply-to=%3Cid%3E", false)]
    [InlineData("mailto:support@example.com?subject", false)]
    [InlineData("mailto:x%3Fattach=y@example.com", false)]
    public void A_mail_address_carries_only_recipients_a_subject_and_a_body(string url, bool accepted)
    {
        // Field names are judged after decoding: %61ttach is refused as attach. An escaped %26
        // inside the subject stays part of its value and does not begin a new field, so that
        // address is accepted.
        Assert.Equal(accepted, UrlPolicy.TryAccept(url, out _));

        Assert.Equal(accepted, _platform.OpenUrl(url));
        Assert.Equal(accepted ? 1 : 0, _started.Count);
        // A refusal logs one warning that holds both the address and the permitted fields; an
        // accepted address logs none like it.
        Assert.Equal(accepted ? 0 : 1, _log.Messages(LogType.Warning).Count(m => m.Contains(url, StringComparison.Ordinal) && m.Contains("to, subject and body", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_refused_address_starts_nothing_and_says_why()
    {
        var opened = _platform.OpenUrl("file:///home/player/.ssh/id_rsa");

        Assert.False(opened);
        Assert.Empty(_started);
        Assert.Contains(_log.Messages(LogType.Warning), m => m.Contains("file:///home/player/.ssh/id_rsa", StringComparison.Ordinal));
    }

    [Fact]
    public void An_accepted_address_is_handed_to_the_system_opener_and_the_result_is_returned()
    {
        var opened = _platform.OpenUrl("https://example.com/a b");

        Assert.True(opened);
        var info = Assert.Single(_started);
        // The space must arrive as %20. Unix openers get the address as an argument and Windows
        // gets it as the file name, so both places are searched.
        Assert.Contains("https://example.com/a%20b", info.ArgumentList.Concat([info.FileName]));
        // An accepted address still gives false when the launcher reports failure.
        Assert.False(new DesktopPlatform(_ => false).OpenUrl("https://example.com/"));
    }

    [Fact]
    public void Without_a_window_the_clipboard_is_kept_in_memory()
    {
        _platform.ClipboardText = "copied";

        Assert.Equal("copied", _platform.ClipboardText);
        Assert.False(_platform.Device.IsTablet);
        Assert.True(_platform.Device.SystemMemoryMegabytes > 0);
    }

    [Theory]
    [InlineData("LINUX", "xdg-open")]
    [InlineData("OSX", "open")]
    public void On_unix_desktops_the_address_is_a_single_argument_of_the_opener(string system, string opener)
    {
        // The semicolon, spaces, ampersand and $(id) would mean something to a shell. As one
        // ArgumentList entry with UseShellExecute off, they reach the opener as plain text.
        var address = new Uri("https://example.com/?q=a;rm -rf ~&x=$(id)");

        var info = UrlLauncher.CreateStartInfo(address, OSPlatform.Create(system));

        Assert.Equal(opener, info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal([address.AbsoluteUri], info.ArgumentList);
        // Process.Start throws when both Arguments and ArgumentList are filled, so this one must
        // stay empty.
        Assert.Empty(info.Arguments);
    }

    [Fact]
    public void On_windows_the_address_goes_to_the_shell_open_verb_with_no_command_line()
    {
        var address = new Uri("https://example.com/&calc.exe");

        var info = UrlLauncher.CreateStartInfo(address, OSPlatform.Windows);

        Assert.True(info.UseShellExecute);
        // With UseShellExecute on, FileName is the thing to open, so &calc.exe stays part of the
        // address.
        Assert.Equal(address.AbsoluteUri, info.FileName);
        Assert.Empty(info.ArgumentList);
        Assert.Empty(info.Arguments);
    }
}
