using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Content;

/// <summary>
/// The sandbox's colours in one place: the field it is played on, the menu cards, the catalogue and the
/// gameplay buttons. Builders take their colours from here, so a screen never invents its own shade.
/// </summary>
public static class Palette
{
    // ------------------------------------------------------------------ the field

    public static readonly Color SkyTop = Color.FromHex("#3F7FD9");
    public static readonly Color SkyHorizon = Color.FromHex("#D6E9F5");
    public static readonly Color SkyBottom = Color.FromHex("#B9D2C0");
    public static readonly Color AmbientSky = new(0.46f, 0.5f, 0.58f);
    // light bounced off the lawn: a little green comes up under chins and arms
    public static readonly Color AmbientGround = new(0.27f, 0.31f, 0.22f);

    // the haze swallows the far trees in the horizon's own colour
    public static readonly Color Fog = SkyHorizon;
    public static readonly Color Sunlight = new(1f, 0.95f, 0.86f);
    public static readonly Color Grass = Color.FromHex("#8FBF6A");
    public static readonly Color Lawn = Color.FromHex("#A9D48A");
    // faint: the mown stripes and the light carry the lawn, the grid only hints at distances
    public static readonly Color LawnGrid = new(1f, 1f, 1f, 0.1f);
    public static readonly Color Fence = Color.FromHex("#E9E2D3");
    public static readonly Color FenceCap = Color.FromHex("#C98F5B");
    public static readonly Color Trunk = Color.FromHex("#7A5336");
    public static readonly IReadOnlyList<Color> Leaves = [Color.FromHex("#4E9A4A"), Color.FromHex("#5FAE52"), Color.FromHex("#3F8A45")];
    public static readonly Color Rock = Color.FromHex("#A3A7AD");

    // ------------------------------------------------------------------ menu cards and text

    public static readonly Color Card = new(0.078f, 0.106f, 0.176f, 0.9f);

    // cards laid over other cards: see-through, the menu and catalogue behind would muddy them
    public static readonly Color SolidCard = Card.WithAlpha(1f);
    public static readonly Color Rim = new(1f, 1f, 1f, 0.08f);
    public static readonly Color Dim = new(0.02f, 0.03f, 0.06f, 0.55f);

    /// <summary>Behind a video or a page of text set into a card.</summary>
    public static readonly Color Inset = Color.FromHex("#0B1020");
    public static readonly Color Primary = Color.FromHex("#FF7A3D");
    public static readonly Color Secondary = Color.FromHex("#34446A");
    public static readonly Color Quiet = Color.FromHex("#26324F");
    public static readonly Color Ink = Color.FromHex("#F4F7FC");
    public static readonly Color Soft = Color.FromHex("#AEBAD3");
    public static readonly Color Link = Color.FromHex("#8EC5FF");
    public static readonly Color SliderTrack = Color.FromHex("#43527A");
    public static readonly Color DropdownFace = Color.FromHex("#E9EEF7");
    /// <summary>A control that does two things at once on the Controls page.</summary>
    public static readonly Color Conflict = Color.FromHex("#FF6B5E");
    public static readonly Color SwitchOn = Color.FromHex("#35C28B");
    public static readonly Color SwitchOff = Color.FromHex("#56607A");

    // ------------------------------------------------------------------ catalogue and tool buttons

    public static readonly Color SidePanel = Color.FromHex("#1F2633").WithAlpha(0.84f);

    /// <summary>The chosen tab and the outline of the chosen entry.</summary>
    public static readonly Color Chosen = Color.FromHex("#FFD25A");
    public static readonly Color TabIdle = Color.FromHex("#3A4558");
    public static readonly Color TabIconIdle = Color.FromHex("#C9D2E0");

    /// <summary>Dark text and icons on light faces: the chosen tab's glyph, an entry's counter.</summary>
    public static readonly Color DarkInk = Color.FromHex("#2A2F3A");
    public static readonly Color EntryFace = Color.FromHex("#F3F5F8");
    public static readonly Color EmptyNote = Color.FromHex("#8D99AE");
    public static readonly Color RemoveMode = Color.FromHex("#E0584A").WithAlpha(0.95f);
    public static readonly Color CloseCraft = Color.FromHex("#3C8DFF").WithAlpha(0.95f);
    public static readonly Color Throw = Color.FromHex("#F29E2E").WithAlpha(0.95f);
    public static readonly Color LetGo = Color.FromHex("#5DB85A").WithAlpha(0.95f);

    // ------------------------------------------------------------------ gameplay buttons

    public static readonly Color Fight = Color.FromHex("#E4513A");
    public static readonly Color Dance = Color.FromHex("#9B5DE5");
    public static readonly Color Watch = Color.FromHex("#2F80C8");
    public static readonly Color Jump = Color.FromHex("#22A699");
    public static readonly Color Punch = Color.FromHex("#F08A24");
    public static readonly Color Shoot = Color.FromHex("#C0392B");
    public static readonly Color Exit = Color.FromHex("#3C4450");
    public static readonly Color JoystickBase = new(1f, 1f, 1f, 0.28f);
    public static readonly Color JoystickHandle = new(1f, 1f, 1f, 0.9f);
    public static readonly Color LabelPill = new(0.1f, 0.11f, 0.14f, 0.6f);
    public static readonly Color CarButton = new(0.15f, 0.17f, 0.2f, 0.7f);
}
