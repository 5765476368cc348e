/*
 * Checks how DisplayCheck.Endpoints turns an X display name into the sockets to try, in order, by
 * writing the endpoints as one string joined with bars.
 */
using System.Net;
using System.Net.Sockets;
using Marksman.Desktop.Platform;

namespace Marksman.Desktop.Tests.Platform;

[Collection(InThisProcess.Name)]
public sealed class DisplayCheckTests
{
    /// <summary>
    /// A TCP port is 6000 plus the display number: box.local:2.0 gives 6002, its screen number
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData(":0", "@/tmp/.X11-unix/X0|/tmp/.X11-unix/X0")]
    [InlineData("unix:12.1", "@/tmp/.X11-unix/X12|/tmp/.X11-unix/X12")]
    [InlineData("box.local:2.0", "box.local:6002")]
    [InlineData("[::1]:1", "::1:6001")]
    [InlineData("/private/tmp/launchd-1/org.xquartz:0", "/private/tmp/launchd-1/org.xquartz:0|/private/tmp/launchd-1/org.xquartz")]
    [InlineData("nonsense", "")]
    [InlineData(":x", "")]
    public void The_display_name_says_which_socket_to_knock_on(string display, string expected)
    {
        // A null result counts as no endpoints, so a malformed name expects "".
        var endpoints = DisplayCheck.Endpoints(display) ?? [];
        string Describe(EndPoint e) => e switch
        {
            UnixDomainSocketEndPoint u => u.ToString()!,
            DnsEndPoint d => $"{d.Host}:{d.Port}",
            _ => e.ToString()!,
        };
        Assert.Equal(expected, string.Join("|", endpoints.Select(Describe)));
    }
}
