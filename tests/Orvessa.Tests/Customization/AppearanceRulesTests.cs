/*
 * Checks two rules against small inputs: which breed and skin are shown when the stored indexes do
 * not fit the catalogue, and which player names are refused and why.
 */
using Vantorin.Menu.Customization;

namespace Orvessa.Tests.Customization;

public sealed class AppearanceRulesTests
{
    /// <summary>
    /// One array per breed, one flag per skin. Breed 1 is never bought, even where one of its skins
    /// is.
    /// </summary>
    private static CustomizationData Catalogue(params bool[][] owned) => new()
    {
        animal = owned.Select((skins, i) => new Animal { bought = i != 1, skins = skins.Select(b => new Skin { bought = b }).ToArray() }).ToArray(),
    };

    [Theory]
    [InlineData(0, 1, 0, 1)]
    [InlineData(7, 0, 0, 1)] // breed past the catalogue: the first owned breed, its first owned skin
    [InlineData(-1, 2, 0, 2)]
    [InlineData(2, 9, 2, 1)] // skin past the breed: its first owned skin
    [InlineData(2, -3, 2, 1)]
    [InlineData(2, 0, 2, 1)] // a skin of the breed that is not owned: the first owned one
    public void StoredIndexesThatDoNotFitShowTheFirstOwnedBreedAndSkin(int breed, int skin, int shownBreed, int shownSkin)
    {
        var data = Catalogue([false, true, true], [true, false], [false, true, false]);
        data.animalCurrentIndex = breed;
        data.skinCurrentIndex = skin;
        Assert.Equal((shownBreed, shownSkin), CustomizationRules.Current(data));
        // The fallback affects only what is shown; the stored indexes must stay as they were.
        Assert.Equal((breed, skin), (data.animalCurrentIndex, data.skinCurrentIndex));
    }

    /// <summary>
    /// Spaces around a name do not count towards its length, so " A " is too short although it has
    /// three characters, while two letters are enough. Accented Latin letters pass.
    /// </summary>
    [Theory]
    [InlineData("Frostine", null)]
    [InlineData("Al", null)]
    [InlineData("Zoë the Brave", null)]
    [InlineData("", PlayerName.TOO_SHORT)]
    [InlineData("A", PlayerName.TOO_SHORT)]
    [InlineData(" A ", PlayerName.TOO_SHORT)]
    [InlineData("    ", PlayerName.ONLY_SPACES)]
    [InlineData("Abcdefghijklmnopqrstuvwxyz", PlayerName.TOO_LONG)]
    [InlineData("Дракон", PlayerName.BAD_CHARACTERS)]
    [InlineData("龙龙", PlayerName.BAD_CHARACTERS)]
    [InlineData("Tab\tName", PlayerName.BAD_CHARACTERS)]
    public void NamesAreCheckedForLengthSpacesAndLettersTheFontsDraw(string name, string? problem) =>
        Assert.Equal(problem, PlayerName.Problem(name));
}
