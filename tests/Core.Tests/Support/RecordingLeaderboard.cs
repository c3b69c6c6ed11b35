/*
 * Each SubmitRunResults call appends its four arguments unchanged as one tuple, so tests can check
 * the number, order and values of submissions.
 */
using System.Collections.Generic;
using Nimbrel.PlatformSdk;

namespace NimbrelGame.Core.Tests.Support;

/// <summary>Remembers every leaderboard submission.</summary>
internal sealed class RecordingLeaderboard : ILeaderboardPlatform
{
    public List<(long Kills, long Wave, long Executions, float SurvivalSeconds)> Submissions { get; } = new();

    public void SubmitRunResults(long kills, long wave, long executions, float survivalSeconds)
        => Submissions.Add((kills, wave, executions, survivalSeconds));
}
