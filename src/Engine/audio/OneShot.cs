using System.Numerics;

namespace FlyingCar.Engine;

/// <summary>A clip played once from a source or at a point, waiting for the backend to pick it up.</summary>
public readonly record struct OneShot(AudioClip Clip, float Volume, Vector3 Position, AudioSource? Source);
