namespace HaulRoad.Engine.Splines;

/// <summary>Which way a follower travels along its spline: towards relative position 1 or towards 0.</summary>
public enum FollowDirection
{
    Forward = 0,
    Backward = 1,
}
