/*
 * Checks the scripted web client that tests use in place of a network. Respond, Fail and Hold
 * register what an address prefix answers, Get only queues a request, and Pump then completes all
 * but the held ones.
 */
using Vantoro.Engine.Net;

namespace Vantoro.Tests.Net;

public class FakeWebClientTests
{
    [Fact]
    public void Replies_match_the_longest_prefix_and_complete_on_the_next_pump()
    {
        var web = new FakeWebClient();
        // The shortest prefix is registered first, so a client that took the first match would
        // wrongly answer "general" for the list.
        web.Respond("http://board/", "general");
        web.Respond("http://board/list", "Ann|350");
        web.Respond("http://board/submit", "server broke", 500);
        web.Fail("http://down/", "timed out");
        web.Hold("http://slow/");

        var list = web.Get("http://board/list?code=1");
        var other = web.Get("http://board/other");
        var submit = web.Get("http://board/submit?name=x");
        var down = web.Get("http://down/x");
        var slow = web.Get("http://slow/x");
        var unknown = web.Get("http://nowhere/");
        Assert.Equal(6, web.InFlight);
        Assert.False(list.IsDone);

        web.Pump();
        Assert.Equal("Ann|350", list.Text);
        Assert.Equal("general", other.Text);
        Assert.Equal(("server broke", "HTTP 500", 500), (submit.Text, submit.Error, submit.StatusCode));
        Assert.Equal("timed out", down.Error);
        Assert.False(slow.IsDone);
        // An address nobody registered ends with an error and status 0 and does not stay open,
        // which leaves the held request as the only one in flight.
        Assert.Equal(("", 0), (unknown.Text, unknown.StatusCode));
        Assert.NotNull(unknown.Error);
        Assert.Equal(1, web.InFlight);
        Assert.Equal("http://board/list?code=1", web.Requested[0]);
    }

    [Fact]
    public void A_later_registration_of_the_same_prefix_wins()
    {
        var web = new FakeWebClient();
        web.Respond("http://a/", "old");
        web.Respond("http://a/", "new");
        var r = web.Get("http://a/x");
        web.Pump();
        Assert.Equal("new", r.Text);
    }
}
