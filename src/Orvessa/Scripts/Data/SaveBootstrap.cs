using Hearth;

namespace Vantorin.Data;

/// <summary>
/// Puts the data registry and its save component into the first scene. Call it from the first scene's builder:
/// the catalogues are read and checked first (a broken catalogue stops the start with a message naming the file
/// and field), then the save file is loaded; the save is written again when the application quits.
/// </summary>
public static class SaveBootstrap
{
    public const string OBJECT_NAME = "GameData";

    /// <param name="clearSave">Erase the save file and the preference store before anything reads them.</param>
    public static GameData Build(bool clearSave = false) => Build(ContentCatalogue.LoadDefault(), clearSave);

    public static GameData Build(ContentCatalogue catalogue, bool clearSave)
    {
        if (clearSave)
        {
            SaveData.ClearFiles();
            Log.Info("Save and preferences cleared");
        }

        var services = new GameObject(OBJECT_NAME);
        GameData registry = services.AddComponent<GameData>();
        registry.Assign(catalogue);

        services.AddComponent<SaveData>();
        services.AddComponent<SaveNotice>();
        return registry;
    }
}
