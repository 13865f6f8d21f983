/*
 * Checks that web links reach the desktop's opener and that other text is refused before a process
 * is started. LinkOpener takes its launch function and platform as arguments, so the tests record
 * each ProcessStartInfo in a list and can try the three platforms on one machine. Open answers
 * true once the launch was handed over, and false with a log line when the link is refused or the
 * launcher throws.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Decant.Engine.Platform;

namespace Decant.Engine.Tests.Platform;

public sealed class LinkOpenerTests
{
    readonly List<ProcessStartInfo> _launched = new();

    LinkOpener Opener(OSPlatform platform) => new(_launched.Add, platform);

    /// <summary>
    /// The rows cover other schemes, addresses without a scheme or host, empty and null, whitespace
    /// and control characters, and characters that a shell would interpret.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("FILE:///C:/Windows/System32/calc.exe")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("ftp://example.com/file")]
    [InlineData("/relative/path")]
    [InlineData("relative/page.html")]
    [InlineData("example.com/page")]
    [InlineData("https://")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("https://example.com/a page")]
    [InlineData(" https://example.com/")]
    [InlineData("https://example.com/\nrm -rf ~")]
    [InlineData("https://example.com/\tx")]
    [InlineData("https://example.com/$(reboot)")]
    [InlineData("https://example.com/`id`")]
    [InlineData("https://example.com/;id")]
    [InlineData("https://example.com/a|b")]
    [InlineData("https://example.com/a>out")]
    [InlineData("https://example.com/\"quoted\"")]
    [InlineData("https://example.com/it's")]
    [InlineData("https://example.com/a\\b")]
    public void Anything_but_a_plain_web_address_is_refused_and_logged(string url)
    {
        using var log = new LogCapture();
        Assert.False(Opener(OSPlatform.Linux).Open(url));
        Assert.Empty(_launched);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("Link refused"));
    }

    [Theory]
    [InlineData("Linux", "xdg-open")]
    [InlineData("OSX", "open")]
    [InlineData("Windows", "explorer.exe")]
    public void A_web_address_goes_to_the_desktop_opener_as_one_argument_without_a_shell(string platform, string opener)
    {
        // The & is legal in a query but separates commands in many shells, so the address must
        // arrive whole.
        const string url = "https://example.com/store/apps/details?id=com.example.game&hl=en";
        // The framework's own platform values are made from upper-case names such as "LINUX",
        // hence the conversion.
        Assert.True(Opener(OSPlatform.Create(platform.ToUpperInvariant())).Open(url));

        var start = Assert.Single(_launched);
        Assert.Equal(opener, start.FileName);
        // Entries in ArgumentList are passed on as separate arguments with the quoting done by the
        // framework, while Arguments is one raw string. Process.Start rejects a start that fills
        // both.
        Assert.Equal(new[] { url }, start.ArgumentList);
        Assert.Equal("", start.Arguments);
        Assert.False(start.UseShellExecute);
    }

    [Fact]
    public void Plain_http_is_opened_too()
    {
        Assert.True(Opener(OSPlatform.Linux).Open("http://example.com/page"));
        Assert.Equal("http://example.com/page", Assert.Single(Assert.Single(_launched).ArgumentList));
    }

    [Fact]
    public void An_opener_that_cannot_start_is_logged_and_answers_false()
    {
        using var log = new LogCapture();
        // Process.Start throws Win32Exception when the program is missing; Open has to turn that
        // into a logged error and false.
        var opener = new LinkOpener(_ => throw new Win32Exception(2, "No such file or directory"), OSPlatform.Linux);
        Assert.False(opener.Open("https://example.com/dev"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("https://example.com/dev") && l.Message.Contains("xdg-open"));
    }
}
