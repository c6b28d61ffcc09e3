namespace Knockabout.Game.UI;

/// <summary>The consent panel's link to the privacy policy page.</summary>
public sealed class PrivacyPolicyButton : Behaviour
{
    /// <summary>The policy page; the scene points it at the page shipped with the game.</summary>
    public string _url = "";

    public void OpenURl() => Runtime.Application.OpenURL(_url);
}
