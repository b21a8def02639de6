using Kavro.Engine;

namespace Kavro.Game.Shell.Screens;

/// <summary>The entry page's ways into an account.</summary>
public sealed class FirstPageAccount : Component
{
    public void SignIn() => SwitchTo(ScreenNames.SignIn);
    public void SignUp() => SwitchTo(ScreenNames.Registration);
}
