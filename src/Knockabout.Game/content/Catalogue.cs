using Knockabout.Game.Content.Animals;
using Knockabout.Game.Content.Props;
using Knockabout.Game.Content.Weapons;
using Knockabout.Game.UI;

namespace Knockabout.Game.Content;

/// <summary>
/// The catalogue's contents, tab by tab. A feature that brings spawnable things adds its provider to its
/// tab's list here; kinds without templates simply have no entry yet.
/// </summary>
public static class Catalogue
{
    private static readonly Dictionary<ShopTypes, Func<CatalogueContext, IEnumerable<ConfigureButton>>[]> Providers = new()
    {
        [ShopTypes.UseObject] = [PropEntries],
        [ShopTypes.Characters] = [CharacterEntries, Monsters.MonsterTemplate.Entries],
        [ShopTypes.Weapon] = [Weapons.HandWeaponTemplates.Entries, ExplosiveTemplates.Entries],
        [ShopTypes.Animals] = [AnimalTemplates.Entries],
        [ShopTypes.Cars] = [Vehicles.CarTemplates.Entries],
    };

    public static IReadOnlyList<ShopTypes> Tabs { get; } = Enum.GetValues<ShopTypes>();

    /// <summary>Every entry of a tab, in order.</summary>
    public static List<ConfigureButton> Entries(ShopTypes tab, CatalogueContext context) =>
        Providers.TryGetValue(tab, out var providers) ? providers.SelectMany(p => p(context)).ToList() : new List<ConfigureButton>();

    private static IEnumerable<ConfigureButton> CharacterEntries(CatalogueContext context)
    {
        foreach (var template in context.Characters)
            yield return context.Entry(template.TypeObject, template.gameObject);
    }

    private static IEnumerable<ConfigureButton> PropEntries(CatalogueContext context)
    {
        foreach (var kind in PropKit.Kinds)
            yield return context.Entry(kind, context.Props[kind]);
    }
}
