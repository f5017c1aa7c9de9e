using Hearth;
using Hearth.UI;
using Vantorin.Data;
using Vantorin.Game;

namespace Vantorin.Menu.Customization;

/// <summary>
/// The body-shape editor: 27 sliders, each writing its own value of the live phenotype record and the model's blend
/// shape at once. Values go to the save file with the next save (the panel saves when it closes).
/// </summary>
public sealed class CustomizationPhenotype : Script
{
    public enum BlendShapes
    {
        ArmsThin = 1, ArmsThick, ForearmsThin, ForearmsThick, ArmsSpikes, ThighsThin, ThighsThick, LegsThin, LegsThick,
        LegsSpikes, NeckThin, NeckThick, ChestThin, BellyThin, BellyFat, TailThin, NeckSpikes, BodySpikes, Head3, Head2,
        Head1, Horns2, Horns1, WingThinBone, WingFingers, WingThinForearm1, WingThinForearm2,
    }

    /// <summary>The sliders in field order (armsThin first); the scene builds them.</summary>
    public Slider?[] sliders = new Slider?[CustomizationData.Phenotype.COUNT];
    public CharacterComponentInfo? charInfo;
    public CustomizationData? data;

    private CustomizationData.Phenotype? record;

    protected override void Start()
    {
        charInfo ??= GameState.Instance?.playerInfo;
        data ??= GameData.Instance?.customiztionData;
        record = data?.phenotype;
        if (record is null) return;
        SetPhenotype(record);
        SetAllBlendShapes(record);
        for (int i = 0; i < sliders.Length; i++)
        {
            int field = i;
            sliders[i]?.OnValueChanged.AddListener(v => OnSlider(field, v));
        }
    }

    private void OnSlider(int field, float value)
    {
        if (record is null) return;
        int v = (int)MathF.Truncate(value);
        record[field] = v;
        SetBlendShape((BlendShapes)(field + 1), v);
    }

    public void SetPhenotype(CustomizationData.Phenotype phenotype)
    {
        for (int i = 0; i < sliders.Length; i++) sliders[i]?.SetValueWithoutNotify(phenotype[i]);
    }

    public void SetAllBlendShapes(CustomizationData.Phenotype phenotype)
    {
        for (int i = 0; i < CustomizationData.Phenotype.COUNT; i++) SetBlendShape((BlendShapes)(i + 1), phenotype[i]);
    }

    public void SetBlendShape(BlendShapes blendShape, int value) =>
        charInfo?.ModelTransform?.GetComponent<ICustomizableModel>()?.SetBlendShape((int)blendShape, value);

    /// <summary>Puts every value back to 0, on the record, the sliders and the model.</summary>
    public void ResetAll()
    {
        if (record is null) return;
        record.SetValues(new CustomizationData.Phenotype());
        SetPhenotype(record);
        SetAllBlendShapes(record);
    }

    /// <summary>Shows the record again (after the model was swapped or the record changed elsewhere).</summary>
    public void Refresh()
    {
        if (record is null) return;
        SetPhenotype(record);
        SetAllBlendShapes(record);
    }
}
