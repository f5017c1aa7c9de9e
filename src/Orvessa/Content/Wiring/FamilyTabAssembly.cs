/*
 * Builds the family tab of the character menu entirely in code and returns its controller. Build
 * lays out the scrolling member list and the skin menu inside the given area, puts the two
 * controllers on the host object, and hands them their widgets. Rows, notes and skin cells are not
 * made here but passed on as factory methods that take a parent, so the controllers can create
 * them as needed. Colouring goes through two static hooks, which tint a row or cell from the
 * dragon skin that Look finds.
 */
using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Hearth.UI;
using Vantorin.Content.Models.Dragon;
using Vantorin.Family;
using Vantorin.Game;
using Vantorin.Skills;
using static Vantorin.Content.Wiring.HudWidgets;

namespace Vantorin.Content.Wiring;

/// <summary>
/// Builds the family tab into a tab area of the character menu: the list of characters with their actions, the two
/// notes shown while there is no mate yet, and the skin menu over it. The home spots are where members stand when
/// sent home.
/// </summary>
public static class FamilyTabAssembly
{
    /// <summary>
    /// Width of a member row and of a note. The row's widgets are placed at fixed offsets inside
    /// it, the rightmost buttons ending at 1330 + 190 = 1520, so a narrower row would cut them off.
    /// </summary>
    public const float RowWidth = 1540f;
    public const float RowHeight = 150f;

    /// <summary>
    /// The area must already have its size, since the list and the skin menu are measured from its
    /// SizeDelta. The notice may be null, and an empty list of home spots gives the controller an
    /// empty array.
    /// </summary>
    public static FamilyInfoController Build(RectTransform area, GameObject host, GUITextFadeOut? notice, IReadOnlyList<Vector3> homeSpots,
        Func<Texture?>? playerPortrait = null)
    {
        // Both hooks are static and hold no state of this tab, so building the tab again simply
        // sets the same methods.
        FamilyElement.PaintPortrait = PaintPortrait;
        FamilySkin.PaintSwatch = PaintSwatch;
        var size = area.SizeDelta;
        var list = UiFactory.ScrollView("Family", area, size, out var entries, spacing: 10, padding: 12);
        list.GameObject.AddComponent<KeepSelectedInView>().scroll = list;

        // The menu is a child of the same area as the list and is created after it, so hiding the
        // area hides both.
        var skinMenuRoot = Card("SkinMenu", area, new Vector2(size.X - 80, size.Y - 20));
        var skinTitle = Label(skinMenuRoot.Transform, "familySkinTitle", V(900, 60), 38, TextAnchor.MiddleCenter, UiTheme.AmberDeep);
        Place(skinTitle.RectTransform, V(0.5f, 1), V(0, -20), V(0.5f, 1));
        var skinList = UiFactory.ScrollView("Skins", skinMenuRoot.Transform, new Vector2(size.X - 140, size.Y - 200), out var skinCells, spacing: 0, padding: 10);
        Place(skinList.Rect(), V(0.5f, 1), V(0, -90), V(0.5f, 1));
        // The scroll view's content comes with a vertical layout, which would fight the grid over
        // the same children. It is destroyed immediately, so that it is gone before the grid is
        // added.
        EngineObject.DestroyImmediate(skinCells.GetComponent<VerticalLayoutGroup>()!);
        var grid = skinCells.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = V(250, 200);
        grid.Spacing = V(12, 12);
        grid.Constraint = GridConstraint.FixedColumnCount;
        // Five cells of 250 with four gaps of 12 take 1298 units, plus the list's padding. The
        // list is 140 narrower than the area, so a wider cell or a sixth column needs a wider area
        // as well.
        grid.ConstraintCount = 5;
        var closeSkins = Button(skinMenuRoot.Transform, "close", V(240, 70), ButtonStyle.Secondary);
        Place(closeSkins.RectTransform, V(0.5f, 0), V(0, 16), V(0.5f, 0));
        // Hidden until a skin is to be changed. The controllers below keep direct references to
        // it, so being inactive does not hide it from them.
        skinMenuRoot.GameObject.SetActive(false);

        // The controllers live on the host rather than on the area, so hiding the area does not
        // switch them off, provided the host is not inside it.
        var skinMenu = host.AddComponent<FamilyChangeSkinMenu>();
        // Despite the shared field name, this is the root of the skin menu, while the tab's
        // familyGameobject further down is the whole area.
        skinMenu.familyGameobject = skinMenuRoot.GameObject;
        skinMenu.container = skinCells;
        skinMenu.familySkinElementPrefab = SkinEntry;

        // The root has no parent and stays at the origin, outside the menu's layout; the spots are
        // places in the world, not in the interface.
        var spotsRoot = new GameObject("FamilyHomeSpots");
        var spots = new List<FamilyInfoController.MateHomePositionAndOccupation>();
        for (int i = 0; i < homeSpots.Count; i++)
        {
            var spot = new GameObject("HomeSpot " + i);
            spot.Transform.SetParent(spotsRoot.Transform);
            spot.Transform.Position = homeSpots[i];
            spots.Add(new FamilyInfoController.MateHomePositionAndOccupation { pos = spot.Transform });
        }

        var tab = host.AddComponent<FamilyInfoController>();
        tab.rectFamily = list.Rect();
        tab.familyGameobject = area.GameObject;
        tab.container = entries;
        tab.textMessage = notice;
        // The prefab fields take methods, not finished objects: each call builds a fresh row, note
        // or cell under the parent it is given.
        tab.familyElementPrefab = Entry;
        tab.familyMessageHasNoConsortPrefab = parent => Note(parent, "familyNoConsortInfo");
        tab.familyMessageCanCreateFamilyPrefab = parent => Note(parent, "familyCanCreateInfo");
        tab.changeSkinMenu = skinMenu;
        tab.familyChangeSkinObj = skinMenuRoot.GameObject;
        tab.closeChangeSkinMenu = closeSkins;
        tab.mateHomePositionAndOccupations = spots.ToArray();
        tab.playerPortrait = playerPortrait;
        return tab;
    }

    /// <summary>Where members stand at home: round the nest, facing outward.</summary>
    public static IReadOnlyList<Vector3> SpotsAround(Vector3 nest, int count = 1 + FamilyController.MAX_BABIES)
    {
        // A count of zero returns an empty array, because the loop that divides by the count never
        // runs.
        var spots = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            // Shares the full circle evenly, turned by 0.4 radians. With a count of 4 the step is
            // about 1.57, so the angles are 0.4, 1.97, 3.54 and 5.11; the first spot lies at about
            // (2.73, 0.2, 6.45) from the nest.
            float a = i * MathF.Tau / count + 0.4f;
            spots[i] = nest + new Vector3(MathF.Sin(a) * 7f, 0.2f, MathF.Cos(a) * 7f);
        }

        return spots;
    }

    private static RectTransform Rect(this ScrollRect scroll) => (RectTransform)scroll.Transform;

    /// <summary>
    /// Builds one member row and fills the fields of its FamilyElement. Only the widgets are made
    /// here; no record is read, so names, numbers and visibility must be set afterwards.
    /// </summary>
    private static FamilyElement Entry(Transform parent)
    {
        var row = UiFactory.Panel("Member", parent, V(RowWidth, RowHeight), UiTheme.Light, 20, shadow: false);
        row.OutlineWidth = 2;
        row.OutlineColor = UiTheme.PaperEdge;
        // The row sits in a layout group, so its size is also given as a layout size, not only as
        // the panel's own.
        AddLayoutSize(row.RectTransform, RowWidth, RowHeight);
        var t = row.Transform;
        var e = row.GameObject.AddComponent<FamilyElement>();

        var disc = UiFactory.Panel("Portrait", t, V(124, 124), UiTheme.PaperDeep, 62, shadow: false);
        Place(disc.RectTransform, V(0, 0.5f), V(14, 0), V(0, 0.5f));
        e.avatarIcon = Icon(disc.Transform, HudIcons.Dragon, 104);
        var picture = RectTransform.Create("Picture", disc.Transform);
        picture.Stretch(6, 6, 6, 6);
        e.avatar = picture.GameObject.AddComponent<RawImage>();
        // The picture lies over the dragon icon inside the same disc and starts hidden, so the
        // tinted icon is what shows at first.
        picture.GameObject.SetActive(false);

        var input = UiFactory.InputField("Name", t, V(330, 62), string.Empty, characterLimit: 16);
        Place(input.RectTransform, V(0, 1), V(156, -14), V(0, 1));
        e.nameInput = input;
        e.nameText = input.TextComponent;
        // Both sex tags occupy the same place, so only one of them should be active at a time.
        e.maleMarker = Tag(t, "male", V(156, -92), UiTheme.Teal);
        e.femaleMarker = Tag(t, "female", V(156, -92), UiTheme.Ember);
        e.currentLevelText = Stat(t, "level", V(300, -92), 110);
        e.xpToGetNextLvlText = Stat(t, "experience", V(440, -92), 150);

        var points = Label(t, "skillPoints", V(190, 40), 24, TextAnchor.MiddleCenter, UiTheme.InkSoft);
        Place(points.RectTransform, V(0, 1), V(620, -16), V(0.5f, 1));
        e.availableSkillPtsText = Value(t, "Points", V(120, 56), 44, TextAnchor.MiddleCenter, UiTheme.AmberDeep, font: NumberFont);
        Place(e.availableSkillPtsText.RectTransform, V(0, 1), V(620, -70), V(0.5f, 1));
        (e.lifeSkillPtsText, e.addLifeSkillBtn) = SkillColumn(t, "Life", 780);
        (e.energySkillPtsText, e.addEnergySkillBtn) = SkillColumn(t, "Energy", 910);
        (e.attackSkillPtsText, e.addAttackSkillBtn) = SkillColumn(t, "Attack", 1040);

        e.feedBtn = Action(t, "feed", V(1130, -14));
        e.makeBabyBtn = Action(t, "makeBaby", V(1330, -14));
        e.changeSkinBtn = Action(t, "skin", V(1130, -80));
        e.buttonGoHome = Action(t, "goHome", V(1330, -80));
        // Takes the caption out of the button just made, so that its text can be changed
        // separately from the button.
        e.goHomeText = e.buttonGoHome.GetComponentInChildren<Text>();
        return e;
    }

    /// <summary>
    /// Lays out one skill around the centre line x: the number 26 to its left, the plus button 36
    /// to its right. For Life at 780 that is 754 and 816. The button then ends at 842 and the next
    /// column's number box starts at 844, so columns closer than 130 would collide.
    /// </summary>
    private static (Text Value, Button Add) SkillColumn(Transform row, string key, float x)
    {
        var caption = Label(row, key, V(120, 36), 22, TextAnchor.MiddleCenter, UiTheme.InkSoft);
        Place(caption.RectTransform, V(0, 1), V(x, -14), V(0.5f, 1));
        var value = Value(row, "Value " + key, V(80, 48), 36, TextAnchor.MiddleCenter, UiTheme.Ink, font: NumberFont);
        Place(value.RectTransform, V(0, 1), V(x - 26, -60), V(0.5f, 1));
        var add = UiFactory.Button("Add " + key, row, "+", V(52, 52), ButtonStyle.Primary, NumberFont);
        Place(add.RectTransform, V(0, 1), V(x + 36, -60), V(0.5f, 1));
        return (value, add);
    }

    private static Button Action(Transform row, string key, Vector2 at)
    {
        var button = Button(row, key, V(190, 56), ButtonStyle.Secondary);
        Place(button.RectTransform, V(0, 1), at, V(0, 1));
        return button;
    }

    /// <summary>
    /// Returns the tag's whole object rather than its text, so the caller can show or hide it in
    /// one step.
    /// </summary>
    private static GameObject Tag(Transform row, string key, Vector2 at, Color color)
    {
        var tag = UiFactory.Panel("Sex " + key, row, V(130, 40), color, 20, shadow: false);
        Place(tag.RectTransform, V(0, 1), at, V(0, 1));
        var text = Label(tag.Transform, key, V(120, 36), 22, TextAnchor.MiddleCenter, UiTheme.Light);
        text.RectTransform.Stretch(4, 2, 4, 2);
        return tag.GameObject;
    }

    /// <summary>
    /// Places a caption above its number and returns only the number. For level at y -92 the
    /// caption starts at -84 and is 24 high, so the value starts right below it at -108 and ends at
    /// -142, still inside the row's 150.
    /// </summary>
    private static Text Stat(Transform row, string key, Vector2 at, float width)
    {
        var caption = Label(row, key, V(width, 24), 18, TextAnchor.MiddleLeft, UiTheme.InkSoft);
        Place(caption.RectTransform, V(0, 1), at + V(0, 8), V(0, 1));
        var value = Value(row, "Value " + key, V(width, 34), 28, TextAnchor.MiddleLeft, UiTheme.Ink, font: NumberFont);
        Place(value.RectTransform, V(0, 1), at - V(0, 16), V(0, 1));
        return value;
    }

    private static GameObject Note(Transform parent, string key)
    {
        var note = UiFactory.Panel("Note", parent, V(RowWidth, 110), UiTheme.PaperDeep, 20, shadow: false);
        AddLayoutSize(note.RectTransform, RowWidth, 110);
        var text = Label(note.Transform, key, V(RowWidth - 60, 100), 30, TextAnchor.MiddleCenter, UiTheme.Ink);
        // The insets leave 1480 by 100 for the text, the same size the label was asked for.
        text.RectTransform.Stretch(30, 5, 30, 5);
        return note.GameObject;
    }

    private static FamilySkin SkinEntry(Transform parent)
    {
        // Same size as the grid's CellSize; change the two together.
        var cell = UiFactory.Panel("Skin", parent, V(250, 200), UiTheme.Light, 16, shadow: false);
        var skin = cell.GameObject.AddComponent<FamilySkin>();
        // The whole cell is a button for choosing the skin, and the buy button is a second one
        // nested inside it.
        var pick = cell.GameObject.AddComponent<Button>();
        skin.currentSkinBtn = pick;
        skin.avatar = Icon(cell.Transform, HudIcons.Dragon, 120);
        Place(skin.avatar.RectTransform, V(0.5f, 1), V(0, -8), V(0.5f, 1));
        skin.tick = Icon(cell.Transform, UiTheme.Disc, 44, UiTheme.Leaf, "Tick");
        Place(skin.tick.RectTransform, V(1, 1), V(-8, -8), V(1, 1));
        var buy = UiFactory.Button("Buy", cell.Transform, string.Empty, V(220, 56), ButtonStyle.Primary);
        Place(buy.RectTransform, V(0.5f, 0), V(0, 8), V(0.5f, 0));
        var coin = Icon(buy.Transform, HudIcons.Coin, 40);
        Place(coin.RectTransform, V(0, 0.5f), V(14, 0), V(0, 0.5f));
        skin.priceText = Value(buy.Transform, "Price", V(150, 48), 32, TextAnchor.MiddleCenter, UiTheme.Light, font: NumberFont);
        // Shifted 20 to the right of centre to leave room for the coin at the left edge.
        Place(skin.priceText.RectTransform, V(0.5f, 0.5f), V(20, 0));
        skin.buySkinBtn = buy;
        var locked = Label(cell.Transform, "buyBreedFirst", V(230, 56), 20, TextAnchor.MiddleCenter, UiTheme.InkSoft);
        // The locked note takes the same place as the buy button, so a cell should show one or the
        // other.
        Place(locked.RectTransform, V(0.5f, 0), V(0, 8), V(0.5f, 0));
        skin.firstBuyBreedText = locked.GameObject;
        return skin;
    }

    private static void PaintPortrait(FamilyElement entry, SkillData.CharacterSkills record)
    {
        if (entry.avatarIcon is null)
        {
            return;
        }

        // Painting also switches the icon back on, in case the row was showing a picture instead.
        entry.avatarIcon.GameObject.SetActive(true);
        var look = Look(record.breedNum, record.avatarNum);
        entry.avatarIcon.Color = look.Back;
        // The disc is found as the icon's direct parent. If another object were put between them,
        // the icon would still be tinted but the disc would keep its colour.
        if (entry.avatarIcon.Transform.Parent?.GameObject.GetComponent<Image>() is { } disc)
        {
            disc.Color = look.Belly;
        }
    }

    private static void PaintSwatch(FamilySkin entry, int breed, int skin, SkillData.Gender gender)
    {
        if (entry.avatar is null)
        {
            return;
        }

        var look = Look(breed, skin);
        entry.avatar.Color = look.Back;
        if (entry.avatar.Transform.Parent?.GameObject.GetComponent<Image>() is { } cell)
        {
            // Mixes 35 percent of the belly colour into the light panel so the cell stays pale: a
            // channel of 1.0 with a belly value of 0.2 becomes 0.72.
            cell.Color = Color.Lerp(UiTheme.Light, look.Belly, 0.35f);
        }
    }

    private static DragonSkin Look(int breed, int skin)
    {
        // SkinIndex expects the resolved breed, so the raw breed number is converted first and
        // then used for both lookups.
        int b = PlayerModel.BreedIndex(breed);
        return DragonSkins.Get(b, PlayerModel.SkinIndex(b, skin));
    }
}
