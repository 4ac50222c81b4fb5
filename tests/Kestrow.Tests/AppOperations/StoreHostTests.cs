/*
 * Parses a core config holding only a store host and checks that plain names pass, while schemes,
 * paths, ports, user names, spaces and IP addresses are refused with an error naming the field.
 */
using Kestrow.Configs;

namespace Kestrow.Tests.AppOperations;

/// <summary>The store host of the rating page is a host name and nothing else.</summary>
public sealed class StoreHostTests
{
    /// <summary>
    /// Serializing the host quotes and escapes it, so the JSON is valid for every row and a failure
    /// can only concern the value.
    /// </summary>
    private static CoreConfig Parse(string host) =>
        new ConfigLoader().Parse<CoreConfig>("{ \"StoreHost\": " + System.Text.Json.JsonSerializer.Serialize(host) + " }", "core.json");

    [Theory]
    [InlineData("play.google.com")]
    [InlineData("apps.example")]
    [InlineData("localhost")]
    public void A_host_name_is_taken(string host) =>
        Assert.Equal(host, Parse(host).StoreHost);

    [Theory]
    [InlineData("https://play.google.com")]
    [InlineData("play.google.com/store")]
    [InlineData("evil.example/phish?x=")]
    [InlineData("play.google.com:8080")]
    [InlineData("user@play.google.com")]
    [InlineData("play google.com")]
    [InlineData("127.0.0.1")]
    [InlineData(" ")]
    public void Anything_else_is_an_error_naming_the_field(string host)
    {
        var e = Assert.Throws<ConfigLoadException>(() => Parse(host));
        Assert.Contains("$.StoreHost", e.Message, StringComparison.Ordinal);
    }
}
