using Tarnwick.Platform;

namespace Tarnwick.Game;

// The origin rig of a headset: tracking space with the head camera and the two hands, and the stick locomotion
// that walks it around. Start-up switches it on only in VR.
public static partial class GarageScene
{
    private static readonly Color HandColor = new(0.16f, 0.17f, 0.2f);

    private static (Transform Origin, GameObject Locomotion) BuildXrRig(Scene scene)
    {
        var origin = new GameObject(scene, "XR origin");
        origin.SetActive(false);
        var head = new GameObject("Head camera", origin.Transform);
        head.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        var camera = head.AddComponent<Camera>();
        camera.FieldOfView = 80f;
        camera.Near = 0.02f;
        camera.Far = 3000f;
        head.AddComponent(new TrackedPose { Node = XrNode.Head });
        Controller(origin.Transform, "Left Controller", XrNode.LeftHand, new Vector3(-0.2f, 1.25f, 0.4f));
        Controller(origin.Transform, "Right Controller", XrNode.RightHand, new Vector3(0.2f, 1.25f, 0.4f));
        var locomotion = new GameObject(scene, "Locomotion");
        locomotion.AddComponent(new VrLocomotion { Origin = origin.Transform, Head = head.Transform });
        return (origin.Transform, locomotion);
    }

    // A small dark handle stands for the controller, pointing along the hand's forward.
    private static Transform Controller(Transform origin, string name, XrNode node, Vector3 rest)
    {
        var hand = new GameObject(name, origin);
        hand.Transform.LocalPosition = rest;
        hand.AddComponent(new TrackedPose { Node = node });
        var grip = BlockVisuals.AddPart(hand.Transform, "Controller model", BlockMeshes.Get(BlockType.Box, new Int3(1, 1, 1)), BlockVisuals.ForColor(HandColor));
        grip.LocalScale = new Vector3(0.18f, 0.16f, 0.44f);
        grip.LocalPosition = new Vector3(0, 0, -0.03f);
        return hand.Transform;
    }
}
