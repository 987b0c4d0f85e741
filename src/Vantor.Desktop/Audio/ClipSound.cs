using Microsoft.Xna.Framework.Audio;

namespace Vantor.Desktop.Audio;

/// <summary>A clip as the device keeps it: its 16-bit PCM, for plays from part-way in, and its sound effect.</summary>
internal sealed record ClipSound(byte[] Pcm, SoundEffect Effect);
