using Hearth;
using Vantorin.Skills;

namespace Vantorin.Family;

/// <summary>One family member present in the scene: its record and its object.</summary>
public sealed record MateAndObject(SkillData.CharacterSkills Skills, GameObject MateObject);
