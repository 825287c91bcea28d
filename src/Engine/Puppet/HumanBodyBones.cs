namespace Engine;

/// <summary>Bones of a humanoid puppet, for <see cref="Puppet.GetBone"/> and <see cref="Animator.GetBoneTransform"/>.
/// Chest and UpperChest are the spine; the shoulders are the upper arms.</summary>
public enum HumanBodyBones
{
    Hips, Spine, Chest, UpperChest, Neck, Head,
    LeftShoulder, LeftUpperArm, LeftLowerArm, LeftHand,
    RightShoulder, RightUpperArm, RightLowerArm, RightHand,
    LeftUpperLeg, LeftLowerLeg, LeftFoot, LeftToes,
    RightUpperLeg, RightLowerLeg, RightFoot, RightToes,
}

/// <summary>The posed joints of a puppet, in the order poses are stored.</summary>
internal enum PuppetJoint
{
    Root, Hips, Spine, Neck, Head,
    LeftUpperArm, LeftLowerArm, LeftHand,
    RightUpperArm, RightLowerArm, RightHand,
    LeftUpperLeg, LeftLowerLeg, LeftFoot,
    RightUpperLeg, RightLowerLeg, RightFoot,
}

/// <summary>Shows a text on a puppet's shirt badge (drawn by renderers that draw text in 3D).</summary>
public sealed class PuppetBadge : Component
{
    public string Text = "";
    public Color TextColor = Color.Black;
}
