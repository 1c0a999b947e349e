using System.Numerics;

namespace Exhibition.Engine.Navigation;

/// <summary>A walkable point found by sampling, and how far it lies from where the search began.</summary>
public readonly record struct NavHit(Vector3 Position, float Distance);
