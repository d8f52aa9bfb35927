using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>Faces backwards (local yaw 180) while the animator of <see cref="animationModel"/> is disabled.</summary>
public class lookatarea : Component
{
    private static readonly System.Numerics.Quaternion Back = Angles.FromEuler(0f, 180f, 0f);

    public SceneObject? animationModel;

    protected override void OnFrame()
    {
        if (!animationModel!.GetComponent<Animator>()!.Enabled)
            Transform.LocalRotation = Back;
    }
}
