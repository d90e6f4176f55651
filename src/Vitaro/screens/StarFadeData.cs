using System.Numerics;
using Vitaro.Engine.Animators;

namespace Vitaro.Screens;

/// <summary>One flight of the section star: where it starts and ends, how long it takes and its curves over 0..1.</summary>
public sealed record StarFadeData(Vector3 startPosition, Vector3 targetPosition, float animTime, AnimationCurve animCurve, AnimationCurve scaleCurve);
