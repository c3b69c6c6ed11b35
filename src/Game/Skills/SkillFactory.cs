using System;
using Nimbrel.Engine;

namespace NimbrelGame.Skills;

/// <summary>The skills the data asset can name, by id (the skill's type name), and how to add one to an object.</summary>
public static class SkillFactory
{
    public const string MoE = nameof(SkillMoE);
    public const string OpenSource = nameof(SkillOpenSource);
    public const string KillLine = nameof(SkillKillLine);
    public const string PriceImpact = nameof(SkillPriceImpact);
    public const string TokenFlood = nameof(SkillTokenFlood);
    public const string CacheHit = nameof(SkillCacheHit);
    public const string MillionContext = nameof(SkillMillionContext);
    public const string PostTraining = nameof(SkillPostTraining);

    public static bool IsKnown(string? id) => id is MoE or OpenSource or KillLine or PriceImpact or TokenFlood or CacheHit
        or MillionContext or PostTraining;

    /// <summary>Adds the skill of <paramref name="id"/> to <paramref name="owner"/>; none for an unknown id.</summary>
    public static SkillBase? Add(GameObject owner, string? id)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return id switch
        {
            MoE => owner.AddComponent<SkillMoE>(),
            OpenSource => owner.AddComponent<SkillOpenSource>(),
            KillLine => owner.AddComponent<SkillKillLine>(),
            PriceImpact => owner.AddComponent<SkillPriceImpact>(),
            TokenFlood => owner.AddComponent<SkillTokenFlood>(),
            CacheHit => owner.AddComponent<SkillCacheHit>(),
            MillionContext => owner.AddComponent<SkillMillionContext>(),
            PostTraining => owner.AddComponent<SkillPostTraining>(),
            _ => null,
        };
    }
}
