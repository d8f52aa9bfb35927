/*
 * Trail alone makes ParticleEffect.Origin follow the moving object while playing.
 */
namespace FlyingCar.Engine;

public enum EffectKind
{
    Explosion,
    Smoke,
    Sparks,
    Trail,
}
