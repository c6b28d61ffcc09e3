using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;

namespace Brindleworks;

/// <summary>A picture shown in the current language: <see cref="sprites"/> holds one per language index.</summary>
public sealed class LanguageImage : BaseLanguageElement
{
    public Image? image;
    public Texture2D?[] sprites = [];

    protected override void Start()
    {
        image ??= GetComponent<Image>() ?? GetComponentInChildren<Image>(includeInactive: true);
        base.Start();
    }

    public override void OnSelectionLanguage(int index, LanguageSystemConfig.Language? language)
    {
        if (image is not null && index >= 0 && index < sprites.Length)
            image.sprite = sprites[index];
    }
}
