/*
 * Checks how environment variables replace the web addresses the game uses, and that the chosen
 * addresses reach the scene's components. The first two tests hand Addresses.FromEnvironment a
 * lookup function, so the process's real environment is neither read nor changed. The last one
 * starts two hosts, one with given addresses and one without, and compares their components.
 */
using Dotmosa.Engagement;
using Dotmosa.SceneSetup;
using Dotmosa.Tests.Hosting;

namespace Dotmosa.Tests.Engagement;

public sealed class AddressesTests
{
    [Fact]
    public void Each_variable_sets_its_address_and_an_unset_or_empty_one_keeps_the_default()
    {
        var environment = new Dictionary<string, string>
        {
            ["DOTMOSA_REGION_URL"] = "http://127.0.0.1:9/geo",
            ["DOTMOSA_PROMOTION_VERSION_URL"] = "",
            ["DOTMOSA_PROMOTION_LIST_URL"] = "https://promo.example/ads.json",
        };

        Addresses addresses = Addresses.FromEnvironment(environment.GetValueOrDefault);

        // The expected value sets only two addresses, so the comparison also proves that the empty
        // variable left its default in place.
        Assert.Equal(new Addresses { Region = "http://127.0.0.1:9/geo", PromotionList = "https://promo.example/ads.json" }, addresses);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("promo.example/ver.txt")]
    [InlineData("javascript:alert(1)")]
    public void A_variable_that_is_no_web_address_is_refused_with_its_name(string value)
    {
        // The lookup answers for a single variable and gives null for the others, so the error can
        // only come from that one.
        ArgumentException error = Assert.Throws<ArgumentException>(() =>
            Addresses.FromEnvironment(name => name == Addresses.PrivacyVariable ? value : null));

        Assert.Equal($"DOTMOSA_PRIVACY_URL must be an http or https address, not '{value}'", error.Message);
    }

    [Fact]
    public void The_scene_takes_every_address_given_and_keeps_the_defaults_of_the_others()
    {
        var given = new Addresses { Region = "http://127.0.0.1:9/geo", Privacy = "http://127.0.0.1:9/privacy" };
        using GameHost defaults = GameHost.Start();
        using GameHost host = GameHost.Start(options: new GameOptions(PicturePath: null) { Addresses = given });

        Assert.Equal(given.Region, host.Scene.FindObjectOfType<GeoCountry>()!.geolocationUrl);
        Assert.Equal(given.Privacy, host.Controls.privacyPolicyUrl);
        WImageLoader loader = host.Scene.FindObjectOfType<WImageLoader>()!;
        WImageLoader defaultLoader = defaults.Scene.FindObjectOfType<WImageLoader>()!;
        // Comparing with a second host keeps the test valid when the default addresses change.
        Assert.Equal((defaultLoader.urlVersion, defaultLoader.urlJson), (loader.urlVersion, loader.urlJson));
        // Two empty addresses would also be equal, so the default is checked for content as well.
        Assert.StartsWith("https://", defaultLoader.urlVersion, StringComparison.Ordinal);
    }
}
