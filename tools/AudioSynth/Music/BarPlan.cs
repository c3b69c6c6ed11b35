namespace Nimbrel.AudioSynth.Music;

/// <summary>
/// One bar of the arrangement, drum-machine style: each pattern is 16 characters, one per sixteenth step.
/// Kick/clap: 'x' hit, 'o' soft hit. Hats: 'c' closed, 'o' open, 's' shaker-soft. Bass: 'r' root, 'u' root
/// an octave up, '-' holds the previous note. Arp: 'x' plays the arpeggio tone of that step.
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
