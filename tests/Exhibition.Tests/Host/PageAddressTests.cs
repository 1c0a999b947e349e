/*
 * Covers how PageAddress sorts an address into remote, local or refused, and how LocalPageName
 * turns a local name into a path within a folder. The web view accepts http and https addresses
 * and relative page names, while the system browser accepts only the first two.
 */
using Exhibition.Host;

namespace Exhibition.Tests.Host;

public sealed class PageAddressTests
{
    /// <summary>
    /// The scheme is matched without regard to case, but "httpx" shows that a matching beginning is
    /// not enough. Two dots are refused as a whole path segment, with either slash, while
    /// "my..notes.html" stays local.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/about", PageAddressKind.Remote)]
    [InlineData("http://example.org/a page.html", PageAddressKind.Remote)]
    [InlineData("HTTP://EXAMPLE.ORG/", PageAddressKind.Remote)]
    [InlineData("about.html", PageAddressKind.Local)]
    [InlineData("pages/help page.html", PageAddressKind.Local)]
    [InlineData("my..notes.html", PageAddressKind.Local)]
    [InlineData("javascript:alert(1)", PageAddressKind.Refused)]
    [InlineData("file:///etc/passwd", PageAddressKind.Refused)]
    [InlineData("ftp://example.org/x", PageAddressKind.Refused)]
    [InlineData("httpx://example.org", PageAddressKind.Refused)]
    [InlineData("http:/no-host", PageAddressKind.Refused)]
    [InlineData("../secret.html", PageAddressKind.Refused)]
    [InlineData("pages/../../secret.html", PageAddressKind.Refused)]
    [InlineData("pages\\..\\secret.html", PageAddressKind.Refused)]
    [InlineData("/etc/passwd", PageAddressKind.Refused)]
    [InlineData("C:\\pages\\a.html", PageAddressKind.Refused)]
    [InlineData("about\n.html", PageAddressKind.Refused)]
    [InlineData("", PageAddressKind.Refused)]
    public void Web_view_addresses_are_remote_http_or_safe_local_names(string url, PageAddressKind expected) =>
        Assert.Equal(expected, PageAddress.ForWebView(url).Kind);

    /// <summary>
    /// "about.html" is fine for the web view but not here, and "--help" must not reach a program
    /// that could read it as an option.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/about", true)]
    [InlineData("about.html", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("--help", false)]
    public void The_system_browser_gets_only_http_addresses(string url, bool opened) =>
        Assert.Equal(opened, PageAddress.ForBrowser(url).IsRemote);

    [Fact]
    public void Spaces_are_loaded_as_percent_twenty() =>
        Assert.Equal("http://example.org/a%20b%20c.html", PageAddress.ForWebView("http://example.org/a b c.html").Escaped);

    [Fact]
    public void A_resolved_local_name_stays_inside_its_folder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pages");

        Assert.Equal(Path.Combine(folder, "sub", "a.html"), LocalPageName.Resolve(folder, "sub/a.html"));
        // "pages2" begins with the folder's own name, so a plain text prefix check on the full
        // path would wrongly let this name through.
        Assert.Null(LocalPageName.Resolve(folder, "../pages2/a.html"));
    }
}
