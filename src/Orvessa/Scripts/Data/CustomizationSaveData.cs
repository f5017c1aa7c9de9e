/*
 * Copies customization progress between the live CustomizationData and a record of plain fields.
 * Save fills the record from the live data, Load writes the record back, and LoadDefault puts the
 * live data into its new-game state. The parameterless methods work on the data registered in
 * GameData, so the registry must exist before they are called; the internal overloads take the
 * data as an argument. Breeds and skins are matched by array position alone, so reordering the
 * catalogue would hand saved ownership to other entries.
 */
using Vantorin.Menu.Customization;

namespace Vantorin.Data;

public sealed class CustomizationSaveData : ISavable
{
    public bool firstLaunch;
    public bool showTutorial;
    public int cameraIndex;
    public SaveAnimal[] animals = [];
    public CustomizationData.Phenotype phenotype = new();
    public int skinCurrentIndex;
    public int animalCurrentIndex;

    public CustomizationData Data => GameData.Instance!.customiztionData;

    public void Save() => Save(Data);

    public void Load() => Load(Data);

    public void LoadDefault() => LoadDefault(Data);

    /// <summary>
    /// Rebuilds the array on each call, so its length follows the current catalogue and nothing
    /// from an earlier save remains.
    /// </summary>
    internal void Save(CustomizationData data)
    {
        firstLaunch = data.firstLaunch;
        showTutorial = data.showTutorial;
        cameraIndex = data.cameraIndex;
        animals = new SaveAnimal[data.animal.Length];
        for (int i = 0; i < data.animal.Length; i++)
        {
            Animal animal = data.animal[i];
            int skins = animal.skins.Length;
            // The new arrays start all false and have one slot per skin; the loop below fills the
            // struct's own copies.
            var save = new SaveAnimal(false, false, new bool[skins], new bool[skins])
            {
                babyBoughtAnimal = animal.babyBought,
                playerBoughtAnimal = animal.bought,
            };
            for (int j = 0; j < skins; j++)
            {
                save.playerBoughtSkin[j] = animal.skins[j].bought;
                save.babyBoughtSkin[j] = animal.skins[j].babyBought;
            }

            animals[i] = save;
        }

        skinCurrentIndex = data.skinCurrentIndex;
        animalCurrentIndex = data.animalCurrentIndex;
        // A copy is taken because sharing the live object would let later edits change the record
        // without a Save.
        phenotype = new CustomizationData.Phenotype(data.phenotype);
    }

    /// <summary>
    /// Breeds and skins that an older save does not know take their new-game state; indexes that no longer fit
    /// the catalogue fall back to the first breed or skin.
    /// </summary>
    internal void Load(CustomizationData data)
    {
        data.firstLaunch = firstLaunch;
        data.showTutorial = showTutorial;
        data.cameraIndex = cameraIndex;
        for (int i = 0; i < data.animal.Length; i++)
        {
            Animal animal = data.animal[i];
            // With 3 saved breeds and 5 in the catalogue, breeds 0 to 2 are restored and 3 and 4
            // go to ResetAnimal.
            if (i < animals.Length)
            {
                SaveAnimal save = animals[i];
                animal.babyBought = save.babyBoughtAnimal;
                animal.bought = save.playerBoughtAnimal;
                for (int j = 0; j < animal.skins.Length; j++)
                {
                    // The length test comes first, so a skin past the end of the saved array
                    // counts as not bought instead of throwing.
                    animal.skins[j].bought = j < save.playerBoughtSkin.Length && save.playerBoughtSkin[j];
                    animal.skins[j].babyBought = j < save.babyBoughtSkin.Length && save.babyBoughtSkin[j];
                }
            }
            else
            {
                ResetAnimal(animal, i);
            }
        }

        data.animalCurrentIndex = animalCurrentIndex < data.animal.Length ? animalCurrentIndex : 0;
        // Uses the index already corrected above, not the saved one. If breed 5 was saved but only
        // 3 exist, the breed becomes 0 and the saved skin index is checked against the skins of
        // breed 0. An empty catalogue gives a count of 0 and avoids the array access.
        int skinCount = data.animal.Length > 0 ? data.animal[data.animalCurrentIndex].skins.Length : 0;
        data.skinCurrentIndex = skinCurrentIndex < skinCount ? skinCurrentIndex : 0;
        data.phenotype.SetValues(phenotype);
    }

    internal void LoadDefault(CustomizationData data)
    {
        firstLaunch = true;
        showTutorial = true;
        cameraIndex = 0;
        data.firstLaunch = true;
        data.showTutorial = true;
        data.cameraIndex = 0;
        for (int i = 0; i < data.animal.Length; i++)
        {
            ResetAnimal(data.animal[i], i);
        }

        data.skinCurrentIndex = 0;
        data.animalCurrentIndex = 0;
        data.phenotype.SetValues(new CustomizationData.Phenotype());
    }

    /// <summary>
    /// The first breed is owned as adult and baby from the start, so a new game has a playable
    /// animal; its skins are still unbought.
    /// </summary>
    private static void ResetAnimal(Animal animal, int index)
    {
        animal.bought = index == 0;
        animal.babyBought = index == 0;
        foreach (Skin skin in animal.skins)
        {
            skin.bought = false;
            skin.babyBought = false;
        }
    }

    /// <summary>Ownership of one breed and its skins, stored inline in the record's array.</summary>
    public struct SaveAnimal
    {
        public bool playerBoughtAnimal;
        public bool babyBoughtAnimal;
        public bool[] playerBoughtSkin;
        public bool[] babyBoughtSkin;

        /// <summary>
        /// Clones both arrays, so the struct does not share them with the caller; neither argument
        /// may be null.
        /// </summary>
        public SaveAnimal(bool playerBoughtAnimal, bool babyBoughtAnimal, bool[] playerBoughtSkin, bool[] babyBoughtSkin)
        {
            this.playerBoughtAnimal = playerBoughtAnimal;
            this.babyBoughtAnimal = babyBoughtAnimal;
            this.playerBoughtSkin = (bool[])playerBoughtSkin.Clone();
            this.babyBoughtSkin = (bool[])babyBoughtSkin.Clone();
        }
    }
}
