using Korvane.VUK;

namespace Korvane.Tests.Runtime.Services;

public class ServiceLocTests
{
    [Fact]
    public void A_url_is_split_into_its_parts_and_the_credentials_into_user_method_and_password()
    {
        var loc = new ServiceLoc("tcp://bob,oauth:s3cret@example.com:8080/Store/Main?x=1#top");

        Assert.Equal("tcp", loc.protocol);
        Assert.Equal("bob,oauth:s3cret", loc.creds);
        Assert.Equal("example.com", loc.host);
        Assert.Equal(8080, loc.port);
        Assert.Equal("/Store/Main", loc.path);
        Assert.Equal("?x=1", loc.query);
        Assert.Equal("#top", loc.fragment);
        Assert.Null(loc.parms);
        Assert.Equal("bob", loc.GetUsername());
        Assert.Equal("bob,oauth", loc.GetLoginInfo());
        Assert.Equal("s3cret", loc.GetPassword());
        Assert.Equal("oauth", loc.GetAuthMethod());
    }

    [Theory]
    [InlineData("http://example.com/x", null, null, null, "local")]
    [InlineData("http://bob@example.com/x", "bob", "bob", null, "local")]
    [InlineData("http://bob:pw@example.com/x", "bob", "bob", "pw", "local")]
    [InlineData("http://bob:pw:extra@example.com/x", "bob", "bob", "pw", "local")]
    [InlineData("http://bob,key,more:pw@example.com/x", "bob", "bob,key,more", "pw", "key")]
    public void Credentials_are_read_piece_by_piece(string url, string? user, string? login, string? password, string method)
    {
        var loc = new ServiceLoc(url);
        Assert.Equal(user, loc.GetUsername());
        Assert.Equal(login, loc.GetLoginInfo());
        Assert.Equal(password, loc.GetPassword());
        Assert.Equal(method, loc.GetAuthMethod());
    }

    [Fact]
    public void A_url_without_a_port_takes_the_scheme_default()
    {
        Assert.Equal(80, new ServiceLoc("http://example.com/a").port);
        Assert.Equal(443, new ServiceLoc("https://example.com/a").port);
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("relative/path")]
    public void Text_that_is_not_an_absolute_url_fails_with_the_parser_error(string url)
    {
        Assert.Throws<UriFormatException>(() => new ServiceLoc(url));
    }

    [Fact]
    public void The_text_form_writes_the_port_always_and_masks_the_password()
    {
        var loc = new ServiceLoc("tcp://bob,oauth:s3cret@example.com:8080/Store?x=1#top");
        Assert.Equal("tcp://bob,oauth:****@example.com:8080/Store?x=1#top", loc.ToString());
        Assert.DoesNotContain("s3cret", loc.ToString());

        Assert.Equal("http://example.com:80/a", new ServiceLoc("http://example.com/a").ToString());
        var bare = new ServiceLoc { protocol = "local", host = "", path = "Names", port = -1 };
        Assert.Equal("local://:-1/Names", bare.ToString());
    }

    [Fact]
    public void Equality_compares_every_field_including_the_password_and_parms()
    {
        var a = new ServiceLoc("tcp://bob:one@example.com:8080/Store");
        var copy = new ServiceLoc(a);
        Assert.True(a == copy);
        Assert.True(a.Equals((object)copy));
        Assert.Equal(a.GetHashCode(), copy.GetHashCode());

        var otherPassword = new ServiceLoc("tcp://bob:two@example.com:8080/Store");
        Assert.Equal(a.ToString(), otherPassword.ToString());
        Assert.False(a == otherPassword);

        var otherPort = new ServiceLoc("tcp://bob:one@example.com:8081/Store");
        Assert.True(a != otherPort);
        Assert.False(a.Equals(otherPort));

        copy.parms = "extra";
        Assert.NotEqual(a, copy);
    }

    [Fact]
    public void Absent_locations_are_equal_only_to_each_other()
    {
        ServiceLoc? none = null, alsoNone = null;
        var some = new ServiceLoc();
        Assert.True(none == alsoNone);
        Assert.False(none == some);
        Assert.False(some == none);
        Assert.True(some != none);
        Assert.False(some.Equals("a string"));
    }

    [Theory]
    [InlineData("tcp://h:1/a", "tcp://h:1/b", true)]
    [InlineData("tcp://bob@h:1/a", "tcp://h:1/a", true)]
    [InlineData("tcp://bob@h:1/a", "tcp://bob@h:1/z", true)]
    [InlineData("tcp://bob@h:1/a", "tcp://eve@h:1/a", false)]
    [InlineData("tcp://h:1/a", "tcp://h:2/a", false)]
    [InlineData("tcp://h:1/a", "udp://h:1/a", false)]
    [InlineData("tcp://h:1/a", "tcp://g:1/a", false)]
    public void Same_host_needs_scheme_host_and_port_and_compatible_credentials(string a, string b, bool same)
    {
        Assert.Equal(same, new ServiceLoc(a).SameHost(new ServiceLoc(b)));
        Assert.Equal(same, new ServiceLoc(b).SameHost(new ServiceLoc(a)));
    }
}
