namespace Korvane.Engine;

/// <summary>A clip playing on a layer and its share of the blend.</summary>
public readonly record struct AnimatorClipInfo(AnimationClip Clip, float Weight);
