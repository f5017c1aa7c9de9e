using Hearth;

namespace Vantorin.Settings;

/// <summary>On a terrain: drops its small detail objects at the very low quality level.</summary>
public class QualitySettingsTerrain : Script
{
    public const float DETAIL_DISTANCE = 40f;

    public int IndexCurrentQuality => SettingsPreferences.QualityIndex;

    protected override void Start() => SetupTerrain();

    public void SetupTerrain()
    {
        var terrain = GameObject.GetComponent<ITerrainDetail>();
        if (terrain != null)
        {
            terrain.DetailObjectDistance = IndexCurrentQuality == SettingsPreferences.VERY_LOW_QUALITY ? 0f : DETAIL_DISTANCE;
        }
    }
}
