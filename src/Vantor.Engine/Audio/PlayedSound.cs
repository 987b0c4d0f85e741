namespace Vantor.Engine.Audio;

/// <summary>A sound the recorder heard start: which clip, how loud, and at what game time.</summary>
public readonly record struct PlayedSound(string Clip, float Volume, float Pitch, bool Loop, bool OneShot, double Time);
