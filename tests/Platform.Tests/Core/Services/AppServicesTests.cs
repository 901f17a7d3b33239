/*
 * Checks how the app service opens web addresses and takes a request to quit. The constructor sets
 * a Launcher that records the program and its arguments and reports success, so no browser starts.
 * OpenUrl screens the address first: a refused one gives a warning and does not reach the
 * launcher, while an accepted one is noted in OpenedUrls and handed over.
 */
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Platform.Tests.Core;

public class AppServicesTests
{
    private readonly TestWorld _t = new();
    private readonly List<(string File, string[] Args)> _launched = new();

    public AppServicesTests() => _t.World.App.Launcher = (file, args) => { _launched.Add((file, args)); return true; };

    [Theory]
    [InlineData("https://example.org/survey")]
    [InlineData("http://example.org")]
    [InlineData("HTTPS://EXAMPLE.ORG/Path?q=1&r=2#frag")]
    [InlineData("https://forms.example.org/s?id=a;b|c$(d)")]   // shell characters are harmless: no shell
    public void Web_addresses_are_handed_to_the_opener_as_one_argument(string url)
    {
        Assert.True(_t.World.App.OpenUrl(url));
        var (file, args) = Assert.Single(_launched);
        Assert.Equal("xdg-open", file);
        // The address must arrive unchanged, with its upper case, query and fragment as given.
        Assert.Equal(new[] { url }, args);
        Assert.Equal(new[] { url }, _t.World.App.OpenedUrls);
        Assert.Empty(_t.Warnings);
    }

    /// <summary>
    /// The rows cover blank input, other schemes, a missing scheme, white space inside the address
    /// and a missing host.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.org")]
    [InlineData("ftp://example.org/x")]
    [InlineData("example.org/survey")]
    [InlineData("--help")]
    [InlineData("https://example.org/a b")]
    [InlineData("https://example.org/\nrm -rf ~")]
    [InlineData("https:///nohost")]
    [InlineData("smb://host/share")]
    public void Anything_else_is_refused_with_a_warning_and_nothing_is_started(string? url)
    {
        Assert.False(_t.World.App.OpenUrl(url));
        Assert.Empty(_launched);
        Assert.Empty(_t.World.App.OpenedUrls);
        var warning = Assert.Single(_t.Warnings);
        Assert.StartsWith("Refused to open", warning);
    }

    [Fact]
    public void An_opener_that_cannot_start_is_a_warning()
    {
        // False stands for a program that could not be started. The address itself was fine, so
        // the warning names the program instead.
        _t.World.App.Launcher = (_, _) => false;
        Assert.False(_t.World.App.OpenUrl("https://example.org"));
        Assert.Contains(_t.Warnings, w => w.Contains("xdg-open"));
    }

    [Fact]
    public void A_world_with_no_opener_set_records_the_address_and_starts_nothing()
    {
        // A new world is needed because the constructor has already given _t a launcher.
        var fresh = new TestWorld();
        Assert.Null(fresh.World.App.Launcher);
        Assert.False(fresh.World.App.OpenUrl("https://example.org/survey"));
        Assert.Equal(new[] { "https://example.org/survey" }, fresh.World.App.OpenedUrls);
        Assert.Empty(fresh.Warnings);
    }

    [Fact]
    public void Quit_is_a_request_the_app_reads()
    {
        Assert.False(_t.World.App.QuitRequested);
        // Quit only sets a flag and returns; ending the run is left to whoever reads it.
        _t.World.App.Quit();
        Assert.True(_t.World.App.QuitRequested);
    }
}
