using Hearth;
using Hearth.Rendering;
using Hearth.UI;
using Vantorin.Content.Scenes.World;
using Vantorin.Game;
using Vantorin.Menu;
using static Vantorin.Content.Wiring.CharacterMenuAssembly;

namespace Vantorin.Content.Wiring;

/// <summary>
/// What a tab builder is given: the tab's area inside the menu panel (build the tab's widgets under it; the tab
/// shows and hides it in its Open and Close), an always-active host for the tab's components, and the scene's
/// session, clock, notice line, map camera, player and world (the last three may be null in tests).
/// </summary>
public sealed record CharacterMenuTabSlot
{
    public required CharacterMenu.Tab Tab { get; init; }
    public required RectTransform Area { get; init; }
    public required GameObject Host { get; init; }
    public required CharacterMenu Menu { get; init; }
    public required GameTimeController Time { get; init; }
    public GameState? Game { get; init; }
    public required GUITextFadeOut Notice { get; init; }
    public required Camera MapCamera { get; init; }
    public PlayerParts? Player { get; init; }
    public WorldContext? World { get; init; }
}

/// <summary>Builds one tab's content in its slot and returns what the menu opens and closes.</summary>
public delegate ICharacterMenuTab CharacterMenuTabBuilder(CharacterMenuTabSlot slot);

/// <summary>
/// The seam through which each tab of the character menu gets its content. The customization tab shows the player's
/// own record until its screen registers here (<see cref="Register"/> before the world scene is
/// built, or replace the default in <see cref="Defaults"/>). At run time <see cref="CharacterMenu.SetTab"/> swaps a
/// tab's controller too.
/// </summary>
public static class CharacterMenuTabs
{
    private static readonly Dictionary<CharacterMenu.Tab, CharacterMenuTabBuilder> registered = new();

    private static readonly (string Key, Func<string> Read)[] LookLines =
    {
        ("dragonName", () => PlayerRecord?.name ?? ""),
        ("breed", () => PlayerRecord is { } p ? Number(p.breedNum + 1) : ""),
        ("skin", () => PlayerRecord is { } p ? Number(p.avatarNum + 1) : ""),
        ("element", () => PlayerRecord is { } p ? UiTexts.T(ElementKey(p.element)) : ""),
        ("sexLabel", () => PlayerRecord is { } p ? UiTexts.T(p.gender == Skills.SkillData.Gender.Female ? "female" : "male") : ""),
    };

    /// <summary>The shipped builders, one per tab.</summary>
    public static IReadOnlyDictionary<CharacterMenu.Tab, CharacterMenuTabBuilder> Defaults { get; } = new Dictionary<CharacterMenu.Tab, CharacterMenuTabBuilder>
    {
        [CharacterMenu.Tab.Map] = BuildMapTab,
        [CharacterMenu.Tab.Family] = BuildFamilyTab,
        [CharacterMenu.Tab.Customization] = BuildLookTab,
        [CharacterMenu.Tab.Upgrade] = BuildUpgradeTab,
        [CharacterMenu.Tab.Achievement] = BuildAchievementTab,
    };

    /// <summary>Uses <paramref name="builder"/> for <paramref name="tab"/> in every world scene built from now on.</summary>
    public static void Register(CharacterMenu.Tab tab, CharacterMenuTabBuilder builder) => registered[tab] = builder;

    /// <summary>Goes back to the shipped builder.</summary>
    public static void Unregister(CharacterMenu.Tab tab) => registered.Remove(tab);

    public static CharacterMenuTabBuilder Builder(CharacterMenu.Tab tab) =>
        registered.TryGetValue(tab, out var builder) ? builder : Defaults[tab];

    private static string ElementKey(Skills.SkillData.Element element) => element.ToString().ToLowerInvariant();

    /// <summary>
    /// The player's look as lines, with the two ways into the full look windows: breeds and skins, and the body's
    /// shape. The windows take the whole screen, so the menu closes first.
    /// </summary>
    private static ICharacterMenuTab BuildLookTab(CharacterMenuTabSlot slot)
    {
        var tab = BuildRecordTab(slot, LookLines);
        var menu = slot.Menu;
        Button Open(string key, float y, Action<Vantorin.Content.Wiring.CustomizationWindows> open)
        {
            var button = HudWidgets.Button(slot.Area, key, HudWidgets.V(320, 64), ButtonStyle.Secondary);
            HudWidgets.Place(button.RectTransform, HudWidgets.V(0.5f, 0.5f), HudWidgets.V(-560, y));
            button.OnClick.AddListener(() =>
            {
                if (EngineObject.FindObjectOfType<Vantorin.Content.Wiring.CustomizationWindows>() is { } windows)
                {
                    menu.Close();
                    open(windows);
                }
            });
            return button;
        }

        Open("breedsAndSkins", -200, w => w.OpenShop());
        Open("bodyShape", -278, w => w.OpenBody());
        return tab;
    }
}
