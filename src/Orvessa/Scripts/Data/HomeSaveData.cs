/*
 * Copies home progress between the live HomeData and two flag arrays plus the tutorial flag. Save
 * rebuilds the arrays from the catalogue, Load writes them back by position, and LoadDefault
 * clears the live flags. The parameterless methods need the GameData registry to exist.
 */
using Vantorin.Data.Home;

namespace Vantorin.Data;

public sealed class HomeSaveData : ISavable
{
    public bool homeTutorialFinished;
    public bool[] boughtImprovements = [];
    public bool[] foundObject = [];

    public HomeData Data => GameData.Instance!.homeData;

    public void Save() => Save(Data);

    public void Load() => Load(Data);

    public void LoadDefault() => LoadDefault(Data);

    internal void Save(HomeData data)
    {
        homeTutorialFinished = data.homeTutorialFinished;
        // Only the flag is kept, so names, prices and values still come from the catalogue after a
        // load.
        boughtImprovements = data.improvements.Select(i => i.bought).ToArray();
        foundObject = data.foundObjects.Select(o => o.found).ToArray();
    }

    /// <summary>Improvements and objects added after the save was written start unbought and unfound.</summary>
    internal void Load(HomeData data)
    {
        data.homeTutorialFinished = homeTutorialFinished;
        for (int i = 0; i < data.improvements.Length; i++)
        {
            // The length test guards the access: with 2 saved flags, improvement 2 becomes
            // unbought.
            data.improvements[i].bought = i < boughtImprovements.Length && boughtImprovements[i];
        }

        for (int i = 0; i < data.foundObjects.Length; i++)
        {
            data.foundObjects[i].found = i < foundObject.Length && foundObject[i];
        }
    }

    /// <summary>
    /// Static because it changes only the live data; the record keeps its arrays until the next
    /// Save.
    /// </summary>
    internal static void LoadDefault(HomeData data)
    {
        data.homeTutorialFinished = false;
        foreach (HomeData.Improvement improvement in data.improvements)
        {
            improvement.bought = false;
        }

        foreach (HomeData.FoundObject found in data.foundObjects)
        {
            found.found = false;
        }
    }
}
