/*
 * Checks how service addresses are put together: first the joining of two parts alone, then the
 * whole address a request reports once a base is set. The requests are made without naming an
 * engine, yet they follow the base set on the rig's engine, so SetUrl has to run before Url is
 * read.
 */
using Lumvex.App.Service.Api;
using Lumvex.App.Service;

namespace Lumvex.App.Tests.Service;

public class AddressTests : IDisposable
{
    readonly ServiceRig h = new();

    public void Dispose() => h.Dispose();

    [Theory]
    [InlineData("", "api", "api")]
    [InlineData(null, "api", "api")]
    [InlineData("http://a.test", "", "http://a.test")]
    [InlineData("http://a.test", null, "http://a.test")]
    [InlineData("http://a.test", "api", "http://a.test/api")]
    [InlineData("http://a.test/", "api", "http://a.test/api")]
    [InlineData("http://a.test/api", "/user/login", "/user/login")]
    [InlineData("http://a.test/api/", "social/studio/building/image", "http://a.test/api/social/studio/building/image")]
    [InlineData("http://a.test//", "api", "http://a.test//api")]
    public void Join_puts_one_slash_between_parts(string? left, string? right, string joined) =>
        Assert.Equal(joined, NetworkManager.Join(left, right));

    [Theory]
    [InlineData("http://127.0.0.1:5080/", "http://127.0.0.1:5080/api/user/get_info")]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/api/user/get_info")]
    [InlineData("https://beta.test/v2/", "https://beta.test/v2/api/user/get_info")]
    public void Request_addresses_start_at_the_api_base(string domain, string url)
    {
        NetworkManager.Of(h.Host.Engine).SetUrl(domain, "http://img.test/");
        Assert.Equal(url, new ReqGetInfo().Url);
        Assert.Equal("http://img.test/", NetworkManager.Of(h.Host.Engine).s3);
    }

    [Fact]
    public void No_address_before_the_gateway()
    {
        // With no base, reading the address throws instead of giving a relative one.
        NetworkManager.Of(h.Host.Engine).SetUrl(null, null);
        Assert.False(NetworkManager.Of(h.Host.Engine).HasUrl);
        Assert.Throws<InvalidOperationException>(() => new ReqGetInfo().Url);
    }
}
