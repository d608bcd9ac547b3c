namespace Emberstaff.Battle;

/// <summary>One entry of the mage's weighted spell list.</summary>
public sealed class SkillInfo(string skillName, double skillActiveValue)
{
    public string SkillName = skillName;

    public double SkillActiveValue = skillActiveValue;
}
