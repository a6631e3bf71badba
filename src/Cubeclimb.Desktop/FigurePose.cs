using System.Numerics;

namespace Cubeclimb.Desktop;

/// <summary>
/// Poses the racer figure from its animator's state: standing, running (arms and legs swing),
/// jumping (arms up, knees apart) and the win dance (arms up, waving, hopping).
/// </summary>
public static class FigurePose
{
    public const string Idle = "Idle";
    public const string Run = "Run";
    public const string Jumping = "Jumping";
    public const string Win = "Win";

    private const float LegLength = 0.42f;
    private const float HipY = -0.5f + LegLength;
    private const float TorsoHeight = 0.33f;
    private const float ShoulderY = HipY + TorsoHeight - 0.03f;
    private const float HeadSize = 0.25f;
    private const float ArmLength = 0.34f;

    /// <summary>Fills <paramref name="parts"/> with the figure's boxes for the state at time <paramref name="t"/> seconds.</summary>
    public static void Build(string state, float t, List<FigurePart> parts)
    {
        parts.Clear();
        float leftLeg = 0, rightLeg = 0, leftArm = 0, rightArm = 0, armSpread = 0.08f, lean = 0, lift = 0;
        switch (state)
        {
            case Run:
            {
                float s = MathF.Sin(t * 13f);
                leftLeg = 0.75f * s; rightLeg = -leftLeg;
                leftArm = -0.85f * s; rightArm = -leftArm;
                lean = 0.15f;
                lift = 0.03f * MathF.Abs(MathF.Cos(t * 13f));
                break;
            }
            case Jumping:
                leftLeg = 0.6f; rightLeg = -0.35f;
                leftArm = rightArm = 0.4f;
                armSpread = 2.4f;
                lift = 0.04f;
                break;
            case Win:
            {
                float wave = MathF.Sin(t * 9f);
                armSpread = 2.55f + 0.3f * wave;
                leftArm = rightArm = 0.2f;
                lift = 0.06f * MathF.Max(0f, MathF.Sin(t * 6f));
                leftLeg = 0.15f * MathF.Max(0f, MathF.Sin(t * 6f)); rightLeg = leftLeg;
                break;
            }
            default:
                // Breathing: arms barely sway so a standing racer still looks alive.
                leftArm = 0.05f * MathF.Sin(t * 2f); rightArm = -leftArm;
                break;
        }
        var body = Quaternion.CreateFromAxisAngle(Vector3.UnitX, lean);
        var hip = new Vector3(0, HipY + lift, 0);
        Vector3 Up(Vector3 local) => hip + Vector3.Transform(local - new Vector3(0, HipY, 0), body);

        // Legs hang from the hips; a positive swing moves the foot forward (+z).
        Limb(parts, new Vector3(-0.105f, HipY + lift, 0), Swing(leftLeg, 0), new Vector3(0.17f, LegLength, 0.2f), 1, 0.62f);
        Limb(parts, new Vector3(0.105f, HipY + lift, 0), Swing(rightLeg, 0), new Vector3(0.17f, LegLength, 0.2f), 1, 0.62f);
        parts.Add(new FigurePart(Up(new Vector3(0, HipY + TorsoHeight / 2, 0)), body, new Vector3(0.42f, TorsoHeight, 0.24f), 1));
        var headCenter = Up(new Vector3(0, HipY + TorsoHeight + HeadSize / 2 + 0.005f, 0));
        parts.Add(new FigurePart(headCenter, body, new Vector3(HeadSize, HeadSize, HeadSize), 0));
        // Eyes on the front of the head, so the facing reads from afar.
        for (int side = -1; side <= 1; side += 2)
        {
            var eye = headCenter + Vector3.Transform(new Vector3(side * 0.06f, 0.03f, HeadSize / 2 + 0.004f), body);
            parts.Add(new FigurePart(eye, body, new Vector3(0.045f, 0.06f, 0.01f), -1));
        }
        var leftShoulder = Up(new Vector3(-0.21f - 0.06f, ShoulderY, 0));
        var rightShoulder = Up(new Vector3(0.21f + 0.06f, ShoulderY, 0));
        Limb(parts, leftShoulder, body * Swing(leftArm, -armSpread), new Vector3(0.12f, ArmLength, 0.14f), 1);
        Limb(parts, rightShoulder, body * Swing(rightArm, armSpread), new Vector3(0.12f, ArmLength, 0.14f), 1);
    }

    /// <summary>Forward swing (about x) after spreading sideways (about z; positive lifts a right arm outward).</summary>
    private static Quaternion Swing(float forward, float spread) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, spread) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -forward);

    private static void Limb(List<FigurePart> parts, Vector3 pivot, Quaternion rotation, Vector3 size, int slot, float shade = 1f)
    {
        var center = pivot + Vector3.Transform(new Vector3(0, -size.Y / 2, 0), rotation);
        parts.Add(new FigurePart(center, rotation, size, slot, shade));
    }
}
