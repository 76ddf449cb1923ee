using System.Numerics;
using Mirovel.Engine;
using Mirovel.Game.Content;

namespace Mirovel.Game;

/// <summary>
/// Builds the turning 3D bus shown in an interface rectangle (the garage and the home screen): the bus model,
/// its slide-out / slide-in animation for skin changes, and the <see cref="BusPreview"/> on the rectangle.
/// </summary>
public static class BusPreviewBuilder
{
    public const float SLIDE_DISTANCE = 9f;
    public const float SLIDE_SECONDS = 0.28f;

    /// <summary>Puts a preview on <paramref name="slot"/> (a rectangle node); the bus follows it on the screen.</summary>
    public static BusPreview Build(Node slot, bool followSelection)
    {
        var runtime = slot.Runtime;
        var root = new Node(runtime, "PreviewBus." + slot.Name);
        var mover = new Node(runtime, "Mover", root);
        mover.AddComponent(new Animator { Controller = SlideController });
        mover.AddComponent<GarageBusEvents>();
        var turntable = new Node(runtime, "Turntable", mover);
        var parts = BusModel.Build();
        var body = RunPrefabs.AddPart(turntable, parts.Body);
        body.AddComponent<Carskin>();
        foreach (var part in parts.DrivingParts)
        {
            if (part != parts.Body)
            {
                RunPrefabs.AddPart(turntable, part);
            }
        }

        root.SetActive(slot.ActiveInHierarchy);
        return slot.AddComponent(new BusPreview
        {
            m_root = root,
            m_turntable = turntable,
            m_followSelection = followSelection,
        });
    }

    /// <summary>"MoveOut" slides the bus off to the right, then it comes back in from the left.</summary>
    public static AnimatorController SlideController => s_controller ??= new AnimatorController
    {
        DefaultState = "Idle",
        States =
        {
            new AnimationState { Name = "Idle", Pose = (n, _) => n.LocalPosition = Vector3.Zero },
            new AnimationState
            {
                Name = "MoveOut",
                Duration = SLIDE_SECONDS,
                Next = "MoveIn",
                EndEvent = nameof(GarageBusEvents.OnMoveOutDone),
                Pose = (n, t) => n.LocalPosition = new Vector3(t * t * SLIDE_DISTANCE, 0f, 0f),
            },
            new AnimationState
            {
                Name = "MoveIn",
                Duration = SLIDE_SECONDS,
                Next = "Idle",
                EndEvent = nameof(GarageBusEvents.OnMoveInDone),
                Pose = (n, t) => n.LocalPosition = new Vector3(-(1f - t) * (1f - t) * SLIDE_DISTANCE, 0f, 0f),
            },
        },
        Transitions = { new AnimationTransition { Parameter = "MoveOut", To = "MoveOut" } },
    };

    [ProcessWide("an animation controller built once")]
    private static AnimatorController? s_controller;
}
