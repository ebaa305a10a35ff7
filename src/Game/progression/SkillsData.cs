namespace Data.RuntimeData;

/// <summary>A commander skill's stored level and its effect values at that level.</summary>
public readonly record struct SkillsData(int SkillId, int Level, float Effect1, float Effect2);
