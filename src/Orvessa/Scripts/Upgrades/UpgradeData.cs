using System.Collections;

namespace Vantorin.Menu.Upgrades;

/// <summary>The upgrade catalogue in display order, with the levels bought.</summary>
public sealed class UpgradeData : IEnumerable<UpgradeData.UpgradeInfo>
{
    public UpgradeInfo[] elements = [];

    public int Count => elements.Length;

    public UpgradeInfo this[int index]
    {
        get => elements[index];
        set => elements[index] = value;
    }

    /// <summary>The first upgrade with this exact name, or null.</summary>
    public UpgradeInfo? GetUpgradeByName(string name)
    {
        foreach (UpgradeInfo info in elements)
        {
            if (string.Equals(info.name, name, StringComparison.Ordinal))
            {
                return info;
            }
        }

        return null;
    }

    /// <summary>The bought level of the named upgrade; a name missing from the catalogue counts as level 0.</summary>
    public int LevelOf(string name) => GetUpgradeByName(name)?.currentUpgradeLevel ?? 0;

    public IEnumerator<UpgradeInfo> GetEnumerator() => ((IEnumerable<UpgradeInfo>)elements).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public sealed class UpgradeInfo
    {
        /// <summary>Name of the icon picture.</summary>
        public string elementSprite = "";
        public int maxUpgradeLevel;
        public int currentUpgradeLevel;
        public int startPrice;
        public string name = "";
        public string description = "";

        public string Sprite => elementSprite;
        public int MaxUpgradeLevel => maxUpgradeLevel;

        public int CurrentUpgradeLevel
        {
            get => currentUpgradeLevel;
            set => currentUpgradeLevel = value;
        }

        public string Name => name;
        public string Description => description;

        /// <summary>
        /// Price of the next level. The growth term is single precision in this exact order: 0.6f is slightly
        /// above 0.6, so a whole-number product rounds up one higher (261, not 260, for a start price of 100).
        /// </summary>
        public int Price
        {
            get
            {
                int s = startPrice;
                int l = currentUpgradeLevel;
                float growth = (float)s * 0.6f * l * l;
                return s + l * s + (int)MathF.Ceiling(growth);
            }
        }
    }
}
