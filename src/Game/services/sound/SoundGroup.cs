namespace Runtime;

/// <summary>Effects played strictly in turn; <see cref="Counter"/> is the position of the next one.</summary>
public record struct SoundGroup(Effects[] EffectList, int Counter = 0);
