using Lanternfall.Engine;

namespace Lanternfall.Game.Account;

/// <summary>
/// The provider sign-in button of the login panel. The provider hands over its id token and the raw nonce of this
/// very request (a random one, hashed or not as the provider wants), never the user id in the nonce's place.
/// With no provider configured the button says so and does nothing.
/// </summary>
public sealed class AppleSignInCallbacks : Behaviour
{
    public const float UnavailableAlpha = 0.45f;
    public string userId = "";
    public TextLabel? Caption;
    private bool _running;

    public override void Start()
    {
        var provider = Services.ProviderSignIn;
        if (Caption != null) Caption.Text = provider.IsAvailable ? "Sign in with " + provider.Name : "Sign-in with a provider: not set up";
        if (!provider.IsAvailable && GetComponent<SpriteRenderer>() is { } picture) picture.Color = Color.White.WithAlpha(UnavailableAlpha);
    }

    public override void OnTap() => ButtonPress();

    public void ButtonPress()
    {
        if (!Services.ProviderSignIn.IsAvailable || _running) return;
        _running = true;
        Services.ProviderSignIn.SignInAsync().ContinueOnFrame(Game.FrameQueue, OnLogin);
    }

    public void OnLogin(CallOutcome<ProviderToken> result)
    {
        _running = false;
        if (result.Value is not { } token)
        {
            Services.Log.Log("Errors occurred: " + (result.Failure?.GetBaseException().Message ?? "the sign-in was cancelled"));
            return;
        }
        Services.Auth.SignInWithCredentialAsync(new AuthCredential(token.ProviderId, token.IdToken, token.RawNonce)).ContinueOnFrame(Game.FrameQueue, t =>
        {
            if (t.IsCanceled) Services.Log.Log("SignInWithCredentialAsync was canceled.");
            else if (t.Value is not { } user) Services.Log.Log("SignInWithCredentialAsync encountered an error: " + t.Failure?.GetBaseException().Message);
            else
            {
                userId = user.UserId;
                Services.Log.Log($"User signed in successfully: {user.DisplayName} ({user.UserId})");
            }
        });
    }
}
