namespace Nimbrel.AudioSynth.Music;

/// <summary>
/// One bar of the arrangement, drum-machine style: each pattern is 16 characters, one per sixteenth step.
/// Kick and clap: 'x' hit (a clap bar of more than four hits is a roll that swells). Hats: 'c' closed,
/// 'o' open, 's' soft shaker. Bass: 'r' root, 'u' root an octave up, '-' holds the previous note.
/// Arp: 'x' plays the arpeggio tone of that step.
/// </summary>
internal sealed record BarPlan(
    Chord Chord,
    string Kick,
    string Clap,
    string Hats,
    string Bass,
    string Arp,
    double PadCutoff,
    double PadGain,
    double ArpCutoff,
    bool Crash);
