/*
 * Holds the breed catalogue together with the player's progress in one mutable object, which
 * CustomizationSaveData copies to and from its save record. Ownership flags sit on the breeds and
 * skins themselves, while the current look is two indexes and a Phenotype. The Phenotype gives its
 * named weights a numeric index as well, and its copying runs through that index, so the fields,
 * the two switches and COUNT have to change together.
 */
namespace Vantorin.Menu.Customization;

/// <summary>The breed catalogue, what the player owns and the player's current look.</summary>
public sealed class CustomizationData
{
    public bool firstLaunch = true;
    public bool showTutorial = true;
    public int cameraIndex;
    public Animal[] animal = [];
    /// <summary>
    /// Counts within the skins of the breed at animalCurrentIndex, so the two indexes are only
    /// meaningful as a pair.
    /// </summary>
    public int skinCurrentIndex;
    public int animalCurrentIndex;
    public Phenotype phenotype = new();

    /// <summary>Body shape: 27 blend-shape weights, driving blend shapes 1 to 27 in field order.</summary>
    public sealed class Phenotype
    {
        /// <summary>
        /// Upper bound of the copy loop in SetValues. It must equal the number of cases in the
        /// indexer: a larger value makes the loop throw, a smaller one leaves the last weights
        /// uncopied.
        /// </summary>
        public const int COUNT = 27;

        public int armsThin;
        public int armsThick;
        public int forearmsThin;
        public int forearmsThick;
        public int armsSpikes;
        public int thighsThin;
        public int thighsThick;
        public int legsThin;
        public int legsThick;
        public int legsSpikes;
        public int neckThin;
        public int neckThick;
        public int chestThin;
        public int bellyThin;
        public int bellyFat;
        public int tailThin;
        public int neckSpikes;
        public int bodySpikes;
        public int head3;
        public int head2;
        public int head1;
        public int horns2;
        public int horns1;
        public int wingThinBone;
        public int wingFingers;
        public int wingThinForearm1;
        public int wingThinForearm2;

        /// <summary>
        /// Leaves each weight at 0, the shape that CustomizationSaveData.LoadDefault copies in for
        /// a new game.
        /// </summary>
        public Phenotype()
        {
        }

        /// <summary>
        /// Makes an independent copy, so later changes to either object do not show in the other.
        /// </summary>
        public Phenotype(Phenotype other)
        {
            SetValues(other);
        }

        /// <summary>The value of field <paramref name="index"/> (0-based, field order).</summary>
        public int this[int index]
        {
            // Maps positions to fields by hand, 0 for armsThin up to 26 for wingThinForearm2. A
            // new field needs a case here, the matching case in the setter and a higher COUNT.
            get => index switch
            {
                0 => armsThin,
                1 => armsThick,
                2 => forearmsThin,
                3 => forearmsThick,
                4 => armsSpikes,
                5 => thighsThin,
                6 => thighsThick,
                7 => legsThin,
                8 => legsThick,
                9 => legsSpikes,
                10 => neckThin,
                11 => neckThick,
                12 => chestThin,
                13 => bellyThin,
                14 => bellyFat,
                15 => tailThin,
                16 => neckSpikes,
                17 => bodySpikes,
                18 => head3,
                19 => head2,
                20 => head1,
                21 => horns2,
                22 => horns1,
                23 => wingThinBone,
                24 => wingFingers,
                25 => wingThinForearm1,
                26 => wingThinForearm2,
                _ => throw new ArgumentOutOfRangeException(nameof(index)),
            };
            // Must pair each number with the same field as the getter, because SetValues reads
            // through one and writes through the other; a mismatch would move a weight to another
            // body part. The value is stored as given, without a range check.
            set
            {
                switch (index)
                {
                case 0: armsThin = value; break;
                case 1: armsThick = value; break;
                case 2: forearmsThin = value; break;
                case 3: forearmsThick = value; break;
                case 4: armsSpikes = value; break;
                case 5: thighsThin = value; break;
                case 6: thighsThick = value; break;
                case 7: legsThin = value; break;
                case 8: legsThick = value; break;
                case 9: legsSpikes = value; break;
                case 10: neckThin = value; break;
                case 11: neckThick = value; break;
                case 12: chestThin = value; break;
                case 13: bellyThin = value; break;
                case 14: bellyFat = value; break;
                case 15: tailThin = value; break;
                case 16: neckSpikes = value; break;
                case 17: bodySpikes = value; break;
                case 18: head3 = value; break;
                case 19: head2 = value; break;
                case 20: head1 = value; break;
                case 21: horns2 = value; break;
                case 22: horns1 = value; break;
                case 23: wingThinBone = value; break;
                case 24: wingFingers = value; break;
                case 25: wingThinForearm1 = value; break;
                case 26: wingThinForearm2 = value; break;
                    default: throw new ArgumentOutOfRangeException(nameof(index));
                }
            }
        }

        /// <summary>
        /// Overwrites the weights in place, so code that already holds this instance sees the new
        /// shape.
        /// </summary>
        public void SetValues(Phenotype other)
        {
            for (int i = 0; i < COUNT; i++)
            {
                this[i] = other[i];
            }
        }
    }
}
