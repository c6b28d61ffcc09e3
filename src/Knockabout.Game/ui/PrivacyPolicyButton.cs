namespace Knockabout.Game.UI;

/// <summary>A link to the privacy policy page, in the consent panel and the settings.</summary>
public sealed class PrivacyPolicyButton : Behaviour
{
    /// <summary>The policy page; the scene points it at the page shipped with the game.</summary>
    public string _url = "";

    /// <summary>Optional: shows the page inside the game too, whatever the browser does.</summary>
    public PrivacyPolicyView? _view;

    public void OpenURl()
    {
        _view?.Show(_url);
        Runtime.Application.OpenURL(_url);
    }
}
