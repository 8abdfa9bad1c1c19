using System.Collections;
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Desktop.Showcase;

/// <summary>Tours the showcase scene, stopping at each feature for a picture.</summary>
sealed class ShowcaseAutopilot : Autopilot
{
    protected override IEnumerator Script()
    {
        yield return null; // let the scene's objects start
        var rig = World.FindObjectOfType<CameraRig>() ?? throw new InvalidOperationException("The showcase has no camera rig.");
        var hud = World.FindObjectOfType<ShowcaseHud>();
        void Caption(string text) { if (hud != null) hud.Caption = text; }

        Caption("Terrain, sky and fog");
        rig.Place(new Vector3(0, 3, -16), new Vector3(0, 1.5f, 6));
        yield return Wait(1f);
        yield return Checkpoint("01-terrain-sky-fog");

        Caption("Lit shapes: cube, sphere, cylinder, capsule, cone");
        rig.MoveTo(new Vector3(0.5f, 2.1f, -6.5f), new Vector3(0, 0.9f, 0), 1.4f);
        yield return Wait(2f);
        yield return Checkpoint("02-lit-shapes");

        Caption("Particles: fire and smoke, with a point light");
        rig.MoveTo(new Vector3(10.5f, 2.4f, -3.5f), new Vector3(7, 1.9f, 3), 1.4f);
        yield return Wait(2f);
        yield return Checkpoint("03-particles");

        Caption("An outlined figure, and a magnified inset view");
        rig.MoveTo(new Vector3(-8f, 1.9f, -3.5f), new Vector3(-6, 1.1f, 6), 1.4f);
        var inset = World.Find("Main Camera/Inset Camera")?.GetComponent<Camera>();
        yield return Wait(1.6f);
        if (inset != null)
        {
            inset.Transform.LookAt(new Vector3(-6, 1.0f, 6));
            inset.Enabled = true;
        }
        yield return Wait(0.4f);
        yield return Checkpoint("04-outline-inset");
        if (inset != null) inset.Enabled = false;

        Caption("A second camera draws the gun over the scoped view");
        rig.MoveTo(new Vector3(-1, 2.6f, -12), new Vector3(-22, ShowcaseModels.Height(-22, 40) + 2.5f, 40), 1.4f, fieldOfView: 22f);
        yield return Wait(2f);
        yield return Checkpoint("05-gun-camera");
        yield return Wait(0.3f);
    }
}
