using Overcity.Engine.Diagnostics;
using Overcity.Engine.Platform;

namespace Overcity.Engine.Tests.Platform;

public class WebAddressTests
{
    [Theory]
    [InlineData("https://store.example/overcity?ref=menu", true)]
    [InlineData("http://127.0.0.1:8080/cb", true)]
    [InlineData("", false)]
    [InlineData("store.example/overcity", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://files.example/", false)]
    [InlineData("https://user:secret@store.example/", false)]
    [InlineData("https://store.example/a b", false)]
    [InlineData("https://store.example/\n--help", false)]
    [InlineData("\\\\server\\share", false)]
    public void Only_absolute_web_addresses_without_credentials_or_spaces_open(string address, bool opens)
    {
        var seen = new List<Uri>();
        var previous = Application.UrlOpener;
        Application.UrlOpener = seen.Add;
        try
        {
            using var log = Log.Capture();
            Assert.Equal(opens, Application.OpenUrl(address));
            Assert.Equal(opens ? 1 : 0, seen.Count);
            if (!opens) Assert.Contains(log.Messages(LogLevel.Warning), m => m.StartsWith("[Application] Refused to open an address", StringComparison.Ordinal));
        }
        finally { Application.UrlOpener = previous; }
    }

    [Fact]
    public void Logs_show_an_address_without_its_query()
    {
        var previous = Application.UrlOpener;
        Application.UrlOpener = null;
        try
        {
            using var log = Log.Capture();
            Application.OpenUrl("https://login.example/authorize?client_id=1&state=abc123#access_token=xyz");
            var line = Assert.Single(log.Messages(LogLevel.Info), m => m.Contains("Would open", StringComparison.Ordinal));
            Assert.Contains("https://login.example/authorize", line);
            Assert.DoesNotContain("abc123", line);
            Assert.DoesNotContain("xyz", line);
        }
        finally { Application.UrlOpener = previous; }
    }
}
