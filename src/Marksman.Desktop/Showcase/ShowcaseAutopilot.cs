/*
 * Runs one coroutine that walks the camera through six stops, each with a caption, a move, a wait
 * and a checkpoint. The camera rig does the gliding in its own late update, so each wait must
 * outlast the glide before it. The last stop plays pointer and keyboard input into the controls
 * panel, which starts off screen and must have slid in first.
 */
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
        var ui = World.FindObjectOfType<ShowcaseUi>() ?? throw new InvalidOperationException("The showcase has no canvas.");
        var waver = World.Find("Waver")?.GetComponent<Engine.Animation>();
        void Caption(string text) => ui.Caption.Text = text;
        // The controls wait off screen until their turn comes.
        ui.ControlsPanel.AnchoredPosition = ui.ControlsPanel.AnchoredPosition with { X = ShowcaseUi.PanelHiddenX };

        Caption("Terrain, sky and fog");
        // Place also ends the rig's idle orbit and gives the first glide a known start.
        rig.Place(new Vector3(0, 3, -16), new Vector3(0, 1.5f, 6));
        yield return Wait(1f);
        yield return Checkpoint("01-terrain-sky-fog");

        Caption("Lit shapes: cube, sphere, cylinder, capsule, cone");
        rig.MoveTo(new Vector3(0.5f, 2.1f, -6.5f), new Vector3(0, 0.9f, 0), 1.4f);
        yield return Wait(2f);
        yield return Checkpoint("02-lit-shapes");

        Caption("Fire and smoke, a point light, and crates fallen to rest");
        rig.MoveTo(new Vector3(11.5f, 2.6f, -3.5f), new Vector3(8, 1.6f, 4), 1.4f);
        yield return Wait(1.5f);
        var bodies = World.FindObjectsOfType<Rigidbody>();
        float waited = 0;
        // Gives the crates up to 3 seconds to fall asleep, then goes on regardless, so a body that
        // never rests cannot stall the tour.
        while (waited < 3f && bodies.Any(b => !b.IsSleeping)) { waited += Time.DeltaTime; yield return null; }
        Log.Info($"Rigid bodies at rest: {bodies.Count(b => b.IsSleeping)} of {bodies.Count}");
        yield return Wait(0.5f);
        yield return Checkpoint("03-particles");

        Caption("An outlined figure, an animated one waving, and a magnified inset");
        waver?.CrossFade("Wave", 0.4f);
        rig.MoveTo(new Vector3(-8f, 1.9f, -3.5f), new Vector3(-6, 1.1f, 6), 1.4f);
        var inset = World.Find("Main Camera/Inset Camera")?.GetComponent<Camera>();
        yield return Wait(1.6f);
        if (inset != null)
        {
            // Aimed before it is enabled, so the inset never shows a frame of its old direction.
            inset.Transform.LookAt(new Vector3(-5.35f, 1.05f, 6.4f));
            inset.Enabled = true;
        }
        yield return Wait(0.4f);
        yield return Checkpoint("04-outline-inset");
        if (inset != null) inset.Enabled = false;

        Caption("A second camera draws the gun over the scoped view");
        rig.MoveTo(new Vector3(-1, 2.6f, -12), new Vector3(-22, ShowcaseModels.Height(-22, 40) + 2.5f, 40), 1.4f, fieldOfView: 22f);
        yield return Wait(2f);
        yield return Checkpoint("05-gun-camera");

        Caption("A button, a slider, an input field; the panel slid in on a tween");
        // The field of view must be given here: without it MoveTo would keep the 22 degrees of the
        // scoped stop.
        rig.MoveTo(new Vector3(0, 3, -16), new Vector3(0, 1.5f, 6), 1.0f, fieldOfView: 60f);
        World.Tweens.AnchorMoveX(ui.ControlsPanel, ShowcaseUi.PanelShownX, 0.6f).SetEase(Ease.OutBack);
        yield return Wait(1.2f);
        // The pointer positions are fixed numbers that fit the panel at its shown place; the 0.6
        // second slide ends well within the 1.2 second wait.
        yield return Click(new Vector2(174, 372));
        yield return Wait(0.15f);
        yield return Click(new Vector2(174, 372));
        yield return Drag(new Vector2(118, 420), new Vector2(226, 420), 0.4f);
        // Typing follows a click on the input field, which has to take the focus first.
        yield return Click(new Vector2(174, 472));
        yield return Type("Marksman");
        yield return Wait(0.1f);
        yield return Checkpoint("06-ui-controls");
        yield return Wait(0.3f);
    }
}
