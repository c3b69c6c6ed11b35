namespace NimbrelGame.Skills;

/// <summary>One skill's scene data: which skill (<see cref="id"/>, its type's name), its name, quote and base
/// cooldown in seconds.</summary>
public sealed class SkillDefinition
{
    public string id = string.Empty;
    public string skillName = "技能名称";
    public string memeQuote = "梗台词";
    public float cooldownSeconds = 8f;
}
