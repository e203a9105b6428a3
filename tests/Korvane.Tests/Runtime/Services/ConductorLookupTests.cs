/*
 * Checks how a Conductor finds services: by interface or name among its own children, or by
 * location through GetService and GetOneService. The constructor builds a host with two named
 * services and a TestFactory that answers "test" locations from its answers table. Lookups of a
 * single service throw when nothing matches, while GetOneService goes through a list and can
 * deliver the failure as the result of its deferred answer.
 */
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Tests.Runtime.Services;

public class ConductorLookupTests
{
    private readonly List<string> journal = Journal.Entries;
    private readonly HostBuilder tree;
    private readonly RecordingService first;
    private readonly RecordingService second;
    private readonly TestFactory factory;
    private readonly Conductor host;

    public ConductorLookupTests()
    {
        EngineLoop.Reset();
        journal.Clear();
        tree = new HostBuilder();
        // Both services match IGreeter, so the order of these two lines decides which one a lookup
        // by interface returns.
        first = tree.Service<RecordingService>("First");
        second = tree.Service<RecordingService>("Second");
        factory = tree.Child("Remote").AddComponent<TestFactory>();
        host = tree.Build();
    }

    [Fact]
    public void Look_up_by_interface_answers_the_first_registered_match_or_null()
    {
        Assert.Same(first, host.GetLocalServiceByInterface<IGreeter>());
        Assert.Null(host.GetLocalServiceByInterface<Korvane.Storage.IStorageService>());
    }

    [Fact]
    public void Look_up_by_name_raises_not_found_for_an_unknown_name()
    {
        Assert.Same(second, host.GetLocalServiceByName("Second"));
        Assert.Throws<KeyNotFoundException>(() => host.GetLocalServiceByName("Missing"));
    }

    [Theory]
    [InlineData("local://here/Second")]
    [InlineData("local://here/Second?x=1")]
    public void A_local_location_resolves_at_once_with_the_service_of_its_path(string url)
    {
        var answer = host.GetService(new ServiceLoc(url));
        // The answer is complete on return, without a frame being stepped, and the query part of
        // the location is not taken as part of the name.
        Assert.True(answer.called);
        Assert.Same(second, answer.result);
    }

    [Fact]
    public void A_location_without_a_service_or_factory_is_not_found()
    {
        Assert.Throws<KeyNotFoundException>(() => host.GetService(new ServiceLoc("local://here/Missing")));
        Assert.Throws<KeyNotFoundException>(() => host.GetService(new ServiceLoc("ftp://far/away")));
    }

    [Fact]
    public void Other_protocols_go_to_their_connection_factory()
    {
        var remote = new object();
        factory.answers["far"] = remote;
        var answer = host.GetService(new ServiceLoc("test://far/svc"));
        Assert.Same(remote, answer.result);
    }

    [Fact]
    public void One_of_several_locations_tries_them_in_order_until_one_answers()
    {
        factory.answers["b"] = first;
        var locations = new List<ServiceLoc> { new("test://a/x"), new("test://b/x"), new("test://c/x") };

        var answer = host.GetOneService(locations);

        Assert.Same(first, answer.result);
        // No answer is set for "a", so it gives null and the search moves on; "b" answers, so "c"
        // is not asked. The caller's list still holds its three entries afterwards.
        Assert.Equal(new[] { "ask a", "ask b" }, journal.Where(e => e.StartsWith("ask")));
        Assert.Equal(3, locations.Count);
    }

    [Fact]
    public void One_of_several_locations_fails_when_every_location_answers_null_or_none_is_given()
    {
        using var log = EngineLog.Capture();
        var answer = host.GetOneService(new List<ServiceLoc> { new("test://a/x"), new("test://b/x") });
        var error = Assert.IsType<InvalidOperationException>(answer.result);
        Assert.Equal("Out of connections in getOneService!", error.Message);
        Assert.Single(log.Entries, e => e.Exception == error);
        answer.AddErrback((e, _) => null);

        // With an empty list the error is thrown from the call itself, not delivered as the
        // answer's result as above.
        var none = Assert.Throws<InvalidOperationException>(() => host.GetOneService(new List<ServiceLoc>()));
        Assert.Equal("Out of connections in getOneService!", none.Message);
    }

    [Fact]
    public void An_error_from_a_later_location_is_the_final_answer()
    {
        using var log = EngineLog.Capture();
        // The null from "a" moves the search on, but the exception for Missing ends it: First
        // exists and is still not tried. Coming from a later location, the error becomes the
        // answer's result and is not thrown to the caller.
        var answer = host.GetOneService(new List<ServiceLoc> { new("test://a/x"), new("local://h/Missing"), new("local://h/First") });
        var error = Assert.IsType<KeyNotFoundException>(answer.result);
        Assert.Single(log.Entries, e => e.Exception == error);
        answer.AddErrback((e, _) => null);
    }
}
