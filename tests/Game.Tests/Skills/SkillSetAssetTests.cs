/*
 * Loads the skill set definition through an in-process resource store, once with the shipped
 * content and once with broken input. Both tests install a store with Resources.Use, start a
 * LogCapture before Load so that its errors are counted, and put null back in a finally block
 * because the store is shared static state.
 */
using System.Collections.Generic;
using Nimbrel.Engine;
using Nimbrel.Engine.Content;
using Nimbrel.TestKit;
using NimbrelGame.Skills;
using Xunit;

namespace NimbrelGame.Tests.Skills;

public sealed class SkillSetAssetTests
{
    [Fact]
    public void The_shipped_set_names_only_known_skills_and_resolves_every_reference()
    {
        Resources.Use(ResourceStore.CreateDefault());
        try
        {
            using var logs = new LogCapture();
            var set = SkillSetDefinition.Load();

            Assert.Equal(0, logs.Count(LogLevel.Error));
            Assert.Null(set.Validate());
            Assert.Equal(new[] { SkillFactory.MoE, SkillFactory.OpenSource, SkillFactory.KillLine }, set.slots);
            Assert.Equal(new[] { 2, 3, 5 }, set.slotUnlockLevels);
            // Levels pair with auto-cast entries, so five levels go with the five entries checked
            // next.
            Assert.Equal(new[] { 2, 3, 4, 5, 6 }, set.autoCastUnlockLevels);
            Assert.Equal(5, set.autoCast.Length);
            foreach (var skill in set.skills)
            {
                Assert.True(SkillFactory.IsKnown(skill.id), skill.id);
                Assert.False(string.IsNullOrWhiteSpace(skill.skillName));
                Assert.False(string.IsNullOrWhiteSpace(skill.memeQuote));
                Assert.True(skill.cooldownSeconds > 0f);
            }
        }
        finally
        {
            Resources.Use(null);
        }
    }

    /// <summary>
    /// The cases are no file at all, JSON cut off in mid-array, a lone skill with an id and nothing
    /// else, and a slot naming a skill that the empty skills list lacks.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ \"skills\": [ ")]
    [InlineData("{ \"skills\": [ { \"id\": \"SkillGpt\" } ], \"slots\": [], \"autoCast\": [] }")]
    [InlineData("{ \"skills\": [], \"slots\": [ \"SkillMoE\" ], \"autoCast\": [] }")]
    public void A_missing_malformed_or_dangling_set_logs_one_error_and_the_built_in_one_applies(string? json)
    {
        var files = new Dictionary<string, string>();
        // For the null case the store stays empty, which makes the resource missing rather than
        // blank.
        if (json is not null) files.Add(SkillSetDefinition.ResourcePath + ".json", json);
        Resources.Use(ResourceStore.FromDictionary(files));
        try
        {
            using var logs = new LogCapture();
            var set = SkillSetDefinition.Load();

            Assert.Equal(1, logs.Count(LogLevel.Error));
            Assert.Equal(SkillSetDefinition.BuiltIn().slots, set.slots);
            Assert.Equal(8, set.skills.Length);
        }
        finally
        {
            Resources.Use(null);
        }
    }
}
