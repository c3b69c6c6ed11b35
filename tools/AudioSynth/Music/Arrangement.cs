using System.Collections.Generic;

namespace Nimbrel.AudioSynth.Music;

/// <summary>
/// The theme's 24 bars in A minor: a full section with the hook, a leaner groove, a break that drops the
/// kick, and a build whose last beat cuts out so the loop lands back on the full section like a drop.
/// </summary>
internal static class Arrangement
{
    public const int StepsPerBar = 16;

    private const string Rest = "................";
    private const string Four = "x...x...x...x...";
    private const string Backbeat = "....x.......x...";

    /// <summary>Arpeggio walk over the chord tones two octaves up, indexed by step.</summary>
    public static int[] ArpWalk { get; } = [0, 1, 2, 3, 4, 3, 2, 1, 0, 1, 2, 3, 4, 5, 4, 2];

    /// <summary>Lead hook as (bar, step, length in steps, MIDI note).</summary>
    public static (int Bar, int Step, int Length, int Note)[] Lead { get; } =
    [
        (4, 0, 6, 76), (4, 6, 2, 74), (4, 8, 4, 72), (4, 12, 4, 76),
        (5, 0, 8, 77), (5, 8, 4, 76), (5, 12, 4, 72),
        (6, 0, 6, 74), (6, 6, 2, 71), (6, 8, 8, 74),
        (7, 0, 8, 76), (7, 8, 8, 80),
        (20, 0, 6, 77), (20, 6, 2, 76), (20, 8, 8, 74),
        (21, 0, 6, 72), (21, 6, 2, 74), (21, 8, 8, 77),
        (22, 0, 6, 79), (22, 6, 2, 77), (22, 8, 8, 74),
        (23, 0, 4, 74), (23, 4, 4, 77), (23, 8, 4, 79), (23, 12, 4, 81),
    ];

    /// <summary>Bars over which the noise riser swells into the loop point.</summary>
    public static (int First, int Last) Riser { get; } = (22, 23);

    public static BarPlan[] Bars()
    {
        var am = new Chord("Am", 33, [57, 60, 64]);
        var f = new Chord("F", 29, [57, 60, 65]);
        var c = new Chord("C", 36, [55, 60, 64]);
        var g = new Chord("G", 31, [55, 59, 62]);
        var e = new Chord("E", 28, [56, 59, 64]);
        var dm = new Chord("Dm", 38, [57, 62, 65]);
        var em = new Chord("Em", 28, [55, 59, 64]);

        const string offHats = "..c...c...c...c.";
        const string fullHats = "ccocccocccocccoc";
        const string offBass = "..r...r...r...r.";
        const string pumpBass = ".rr..rr..rr..rr.";
        const string rollBass = ".rur.rur.rur.rur";
        const string hold = "r---------------";
        const string all = "xxxxxxxxxxxxxxxx";
        const string tease = "x..x..x..x..x.x.";

        var bars = new List<BarPlan>();

        // Full section first, so a fight opens at full energy: rolling bass, sixteenth hats, bright arp, and the
        // hook over the turnaround to E.
        Chord[] full = [am, f, c, g, am, f, g, e];
        for (int i = 0; i < 8; i++)
        {
            bars.Add(new BarPlan(
                full[i], Four, i == 7 ? "....x.......x.xx" : Backbeat, fullHats, rollBass, all,
                1600, 0.9, i < 4 ? 2500 : 3400, i is 0 or 4));
        }

        // Groove: kick, offbeat hats and bass, darker pad; the clap and an arp tease return halfway.
        Chord[] groove = [am, f, c, g, am, f, c, g];
        for (int i = 0; i < 8; i++)
        {
            bool late = i >= 4;
            bars.Add(new BarPlan(
                groove[i], Four, late ? Backbeat : Rest, i == 7 ? "..c...c...c.c.oc" : offHats,
                late ? pumpBass : offBass, late ? tease : Rest, 900, 1.0, 1400, i == 0));
        }

        // Break: the kick drops out after one impact, the bass holds, the pad opens and carries the harmony.
        Chord[] breakdown = [f, g, em, am];
        for (int i = 0; i < 4; i++)
        {
            bars.Add(new BarPlan(
                breakdown[i], i == 0 ? "x..............." : Rest, Rest, i >= 2 ? "s.s.s.s.s.s.s.s." : Rest,
                hold, all, 2600, 1.6, 1800, i == 0));
        }

        // Build: the drums return and tighten to a snare roll; the last beat cuts so bar 0 hits like a drop.
        Chord[] build = [dm, f, g, g];
        string[] claps = [Backbeat, Backbeat, "x.x.x.x.x.x.x.x.", "xxxxxxxxxxxx...."];
        for (int i = 0; i < 4; i++)
        {
            bool last = i == 3;
            bars.Add(new BarPlan(
                build[i], last ? "x...x...x......." : Four, claps[i], last ? "ccocccocccoc...." : fullHats,
                last ? "rrrrrrrrrrrr...." : rollBass, all, 1800, 1.0, 2000 + (1000 * i), i == 0));
        }

        return [.. bars];
    }
}
