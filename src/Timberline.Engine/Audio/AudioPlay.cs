namespace Timberline.Engine;

/// <summary>One recorded one-shot: the clip, the volume asked for, and what came out after the master volume.</summary>
public readonly record struct AudioPlay(AudioClip Clip, float Volume, float EffectiveVolume, long Frame);
