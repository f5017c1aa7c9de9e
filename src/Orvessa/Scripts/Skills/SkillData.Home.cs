using Hearth.Platform;

namespace Vantorin.Skills;

public sealed partial class SkillData
{
    private const string CHAR_HOME_KEY = "charHome";

    /// <summary>Whether the member stays at home. The flag is keyed by name, so two members of one name share it.</summary>
    public bool IsCharacterHome(CharacterSkills record) => Preferences.GetInt(CHAR_HOME_KEY + record.name, 0) == 1;

    public void SetCharacterHome(CharacterSkills record, bool value) => Preferences.SetInt(CHAR_HOME_KEY + record.name, value ? 1 : 0);
}
