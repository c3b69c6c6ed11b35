namespace Nimbrel.AudioSynth.Music;

/// <summary>A chord as MIDI notes: the bass root and the pad voicing (kept close so changes voice-lead smoothly).</summary>
internal sealed record Chord(string Name, int Root, int[] Tones);
