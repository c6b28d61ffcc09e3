using Knockabout.Engine.UI;

namespace Brindleworks;

/// <summary>A text shown in the current language: <see cref="names"/> holds one variant per language index.</summary>
public sealed class LanguageText : BaseLanguageElement
{
    public Text? textMeshPro;
    public string[] names = [];

    protected override void Start()
    {
        textMeshPro ??= GetComponent<Text>() ?? GetComponentInChildren<Text>(includeInactive: true);
        base.Start();
    }

    public override void OnSelectionLanguage(int index, LanguageSystemConfig.Language? language)
    {
        // a missing variant keeps what is shown
        if (textMeshPro is not null && index >= 0 && index < names.Length)
            textMeshPro.text = names[index];
    }
}
