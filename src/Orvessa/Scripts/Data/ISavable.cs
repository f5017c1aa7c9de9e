namespace Vantorin.Data;

/// <summary>One record of the save file, copied from and to its data asset.</summary>
public interface ISavable
{
    /// <summary>Fills the record from the live data asset.</summary>
    void Save();

    /// <summary>Copies the record into the live data asset.</summary>
    void Load();

    /// <summary>Resets the live data asset to the start of a new game.</summary>
    void LoadDefault();
}
