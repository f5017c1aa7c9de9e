/*
 * Checks that the list of controls built from VirtualInput.Map agrees with the README, with the
 * language tables and with the pause card after a rebinding. ControlsList turns the map into rows,
 * each with a label key and its caps; Markdown renders them for the README, and PauseControlsCard
 * hands them to its AddRow callback. A change to a binding therefore makes the README test fail
 * until the text between the markers is replaced with the one printed in the failure message.
 */
using Hearth;
using Hearth.Input;
using Orvessa.Tests.Localization;
using Vantorin.Content.Wiring;
using Vantorin.Game;

namespace Orvessa.Tests.Character;

/// <summary>The list of controls comes from the input map: the README shows it, the pause card shows it, rebinding changes it.</summary>
public sealed class ControlsListTests
{
    /// <summary>
    /// Both markers must appear in the README exactly as written here, as they are searched for by
    /// ordinal comparison.
    /// </summary>
    private const string Start = "<!-- controls: generated from the input map -->", End = "<!-- /controls -->";

    [Fact]
    public void TheReadmeListsExactlyTheBindingsOfTheInputMap()
    {
        using var w = PlayerWorld.Flat();
        var english = KeyCoverageTests.LoadTable("English");
        string expected = ControlsList.Markdown(VirtualInput.Map, key => english[key]);
        string readme = File.ReadAllText(Path.Combine(RepoPaths.Root, "README.md")).Replace("\r\n", "\n");
        // A missing marker gives -1. Requiring to > from catches an absent end marker as well as
        // markers in the wrong order.
        int from = readme.IndexOf(Start, StringComparison.Ordinal), to = readme.IndexOf(End, StringComparison.Ordinal);
        Assert.True(from >= 0 && to > from, $"README.md lacks the markers {Start} … {End}");
        // Blank lines next to the markers are ignored, and exactly one closing newline is put back
        // to match the generated text.
        string listed = readme[(from + Start.Length)..to].Trim('\n') + "\n";
        Assert.True(expected == listed, "README.md's controls differ from the input map; put this between the markers:\n" + expected);
    }

    [Fact]
    public void EveryActionIsListedWithItsKeysAndTheLabelsExistInEveryLanguage()
    {
        using var w = PlayerWorld.Flat();
        var rows = ControlsList.Rows(VirtualInput.Map);
        // Flattens a row's caps into one string: an Or cap becomes "|", a mouse cap gets the
        // prefix "mouse", and others show their legend, as in "mouseLeft | J". Single throws if a
        // label is missing or listed twice.
        string Keys(string label) => string.Join(" ", rows.Single(r => r.LabelKey == label).Caps.Select(c => c.Kind == ControlCapKind.Or ? "|" : c.Kind == ControlCapKind.Mouse ? "mouse" + c.Mouse : c.Legend));
        Assert.Equal("W A S D | Up Left Down Right", Keys("ctrlMove"));
        Assert.Equal("Space", Keys("ctrlJump"));
        Assert.Equal("F", Keys("ctrlTakeOff"));
        Assert.Equal("Space | Ctrl", Keys("ctrlFly"));
        Assert.Equal("mouseLeft | J", Keys("ctrlBite"));
        Assert.Equal("mouseMiddle", Keys("ctrlLook"));
        Assert.Equal("F11", Keys("ctrlFullScreen"));
        Assert.Equal("Esc | P", Keys("ctrlPause"));
        foreach (var language in KeyCoverageTests.Languages)
        {
            var table = KeyCoverageTests.LoadTable(language);
            Assert.All(rows, r => Assert.True(table.ContainsKey(r.LabelKey), $"{language} lacks {r.LabelKey}"));
        }
    }

    [Fact]
    public void ARebindingShowsOnThePauseCardTheNextTimeItOpensAndTheReboundKeyWorks()
    {
        using var w = PlayerWorld.Flat();
        var built = new List<ControlRow>();
        var card = new GameObject("Card").AddComponent<PauseControlsCard>();
        // Collects the rows in place of drawing them, so the test can read what the card would
        // show.
        card.AddRow = (_, row) => built.Add(row);
        card.Refresh();
        Assert.Contains(built.Single(r => r.LabelKey == "ctrlEat").Caps, c => c.Legend == "E");

        VirtualInput.RebindButton(PlayerControls.Eat, Key.G);
        VirtualInput.RebindButton(PlayerControls.Pause, Key.O);
        built.Clear();
        // Switching the card off and on is what rebuilds its rows; the list was cleared first, so
        // Single does not meet the old ones.
        card.GameObject.SetActive(false);
        card.GameObject.SetActive(true);
        Assert.Equal(["G"], built.Single(r => r.LabelKey == "ctrlEat").Caps.Select(c => c.Legend));
        Assert.Equal(["O"], built.Single(r => r.LabelKey == "ctrlPause").Caps.Select(c => c.Legend));

        w.H.Hold(Key.G);
        w.H.Frame();
        // G is held but E is passed in, so the binding in the map has to win over the key given by
        // the caller.
        Assert.True(PlayerControls.WentDown(PlayerControls.Eat, Key.E));
    }
}
