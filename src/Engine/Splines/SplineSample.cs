using System.Numerics;

namespace HaulRoad.Engine.Splines;

/// <summary>A point on a spline with its unit tangent and where it lies along the road.</summary>
public readonly record struct SplineSample(Vector3 Position, Vector3 Tangent, float Distance, float Relative);
