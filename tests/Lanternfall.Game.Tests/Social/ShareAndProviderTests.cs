/*
 * Checks the sharing of a score and the sign-in button when no provider is set up. Sharing is
 * called directly and judged by the address the fake device was asked to open. The button is
 * reached through the menu and must look faint, say why, and leave the player signed out.
 */
using Lanternfall.Engine;
using Lanternfall.Game.Account;
using Lanternfall.Game.Scenes;
using Lanternfall.Game.Tests.Support;

namespace Lanternfall.Game.Tests.Social;

public class ShareAndProviderTests
{
    [Fact]
    public void The_share_text_is_exactly_the_score_sentence()
    {
        Assert.Equal("I just got this awesome score of 875 in Lanternfall! Check it out!", ShareOnFacebookButton.Description(875));
    }

    [Fact]
    public void Sharing_opens_the_networks_share_page_with_the_store_link_and_the_text()
    {
        var t = new TestGame();
        ShareOnFacebookButton.Share(t.Game.Services, 875);
        var url = Assert.Single(t.Device.OpenedUrls);
        Assert.StartsWith("https://www.facebook.com/sharer/sharer.php?u=", url);
        // Sentence and store link travel inside the address's query, so they are compared in
        // escaped form; the raw text with its spaces would not be found.
        Assert.Contains(Uri.EscapeDataString("I just got this awesome score of 875 in Lanternfall! Check it out!"), url);
        Assert.Contains(Uri.EscapeDataString(SocialLinks.StorePage), url);
    }

    [Fact]
    public void Without_a_provider_the_sign_in_button_says_so_and_does_nothing()
    {
        var t = new TestGame().Load(MenuSceneBuilder.Name);
        t.Step();
        // The games panel opens by itself on a first start and would lie over the player bar.
        t.Object("GamesPanel").SetActive(false);
        t.Player.Tap("PlayerBarButton");
        t.Step();
        var button = t.Object("ProviderSignInButton");
        Assert.Equal("Sign-in with a provider: not set up", t.Object("ProviderSignInText").GetComponent<TextLabel>()!.Text);
        Assert.Equal(AppleSignInCallbacks.UnavailableAlpha, button.GetComponent<SpriteRenderer>()!.Color.A);
        // Calls the handler directly, so even a press that reaches it must not sign anybody in;
        // the two steps give a late result time to show.
        button.GetComponent<AppleSignInCallbacks>()!.ButtonPress();
        t.Step(2);
        Assert.Null(t.Auth.CurrentUser);
    }
}
