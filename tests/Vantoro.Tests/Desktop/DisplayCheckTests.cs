using Vantoro.Desktop;

namespace Vantoro.Tests.Desktop;

public class DisplayCheckTests
{
    [Theory]
    [InlineData(0, null, 1)]     // answers at once
    [InlineData(2, null, 3)]     // turned away twice, then answers
    [InlineData(9, "no answer", 4)] // never answers: the last reason, after four tries
    public void A_display_that_turns_a_connection_away_is_asked_again(int refusals, string? result, int asked)
    {
        var calls = 0;
        var why = GameHost.CheckDisplay(d => { Assert.Equal(":5", d); return ++calls <= refusals ? "no answer" : null; }, ":5");
        Assert.Equal(result, why);
        Assert.Equal(asked, calls);
    }
}
