/*
 * Feeds DesktopDevice.IsWebAddress one string per case: http and https addresses must pass, while
 * file and javascript schemes, an option-like argument and a scheme-less host must not.
 */
using Lanternfall.Services.Local;

namespace Lanternfall.Services.Tests;

public class DesktopDeviceTests
{
    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("example.com; rm -rf /", false)]
    public void Only_web_addresses_are_opened(string url, bool opened) => Assert.Equal(opened, DesktopDevice.IsWebAddress(url));
}
