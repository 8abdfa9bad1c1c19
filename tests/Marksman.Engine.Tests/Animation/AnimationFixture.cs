using System.Numerics;
using Marksman.Engine;

namespace Marksman.Engine.Tests.Animation;

/// <summary>A soldier-like node tree with an animation component on its root.</summary>
sealed class AnimationFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public World World { get; } = TestWorld.New();
    public GameObject Root { get; }
    public Transform Arm { get; }
    public Transform Head { get; }
    public Engine.Animation Animation { get; }

    public AnimationFixture()
    {
        Root = new GameObject("Soldier", World);
        var hips = new GameObject("Hips", World);
        hips.Transform.SetParent(Root.Transform);
        var arm = new GameObject("Arm", World);
        arm.Transform.SetParent(hips.Transform);
        var head = new GameObject("Head", World);
        head.Transform.SetParent(hips.Transform);
        Arm = arm.Transform;
        Head = head.Transform;
        Animation = Root.AddComponent<Engine.Animation>();
    }

    /// <summary>A clip that holds the arm at one height the whole time.</summary>
    public static AnimationClip HoldArm(string name, float y, float length = 1f, WrapMode mode = WrapMode.Loop) =>
        new AnimationClip(name, length, mode).Position("Hips/Arm", (0f, new Vector3(0, y, 0)));

    /// <summary>A clip that raises the arm from 0 to 1 over its length.</summary>
    public static AnimationClip RaiseArm(string name = "Raise", float length = 1f, WrapMode mode = WrapMode.Once) =>
        new AnimationClip(name, length, mode).Position("Hips/Arm", (0f, Vector3.Zero), (length, Vector3.UnitY));

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) World.Step(Frame);
    }

    public void Dispose() => World.Dispose();
}
