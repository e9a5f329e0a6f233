/*
 * Checks that the desktop ad SDK records its calls as text and reports its start through the
 * listener, a role the test class plays itself by collecting the error lists it is handed.
 */
using Dotmosa.Runtime.Services;

namespace Dotmosa.Tests.Runtime.Services;

public class DesktopAdSdkTests : IAdInitializationListener
{
    private readonly List<List<string>> _finished = [];

    void IAdInitializationListener.OnInitializationFinished(List<string> errors) => _finished.Add(errors);

    [Fact]
    public void Calls_are_recorded_in_order_and_the_start_is_reported_at_once_without_errors()
    {
        var ads = new DesktopAdSdk();

        ads.ExcludeNetwork("facebook");
        ads.Initialize("0123abcd", 7, this);
        // Nothing is awaited between Initialize and this check, so the listener must have been
        // called before Initialize returned, and exactly once.
        List<string> errors = Assert.Single(_finished);
        ads.Cache(4);

        Assert.Empty(errors);
        Assert.Equal(["exclude facebook", "init 0123abcd 7", "cache 4"], ads.Calls);
    }
}
