using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>
/// The race camera's follow: keeps the camera behind and above the top of the player's stack and
/// tilts it further down as the stack grows, smoothing towards its goal every frame.
/// </summary>
/// <remarks>
/// The followed point is the last child of <see cref="Player_orig"/>: the top piece while the player
/// carries pieces, the character otherwise. The camera tracks all of the point's forward movement
/// but only 1/1.3 of its sideways and 1/1.05 of its height, from the offset it had before its first
/// frame.
/// </remarks>
public class Camera_follow : Behaviour
{
    /// <summary>The scene's follow camera, looked up on every read.</summary>
    public static Camera_follow? inst => Game.Current.Scene.FindObjectOfType<Camera_follow>();

    public Camera main_camera = null!;

    /// <summary>Following enabled; the camera stands still while it is false.</summary>
    public bool follow;

    /// <summary>The player's racer root; re-pointed when the player re-spawns beyond a wall.</summary>
    public Node Player_orig = null!;

    /// <summary>Camera position minus the followed point, as it stood when taken.</summary>
    public Vector3 offset;

    /// <summary>Blend factor per second of frame time, for position and rotation.</summary>
    private const float Smoothing = 5f;

    public Camera_follow()
    {
        follow = true;
    }

    public override void Start()
    {
        KeepSubjectInView();
        camera_initiation();
    }

    /// <summary>Takes the offset from the camera's current place.</summary>
    public void camera_initiation() => offset = Node.Position - Player_orig.LastChild.Position;

    public override void Update()
    {
        KeepSubjectInView();
        if (!follow) return;
        float dt = Time.DeltaTime;
        var t = Player_orig.LastChild.Position;
        var p = Node.Position;
        var goal = new Vector3(t.X / 1.3f + offset.X, t.Y / 1.05f + offset.Y, t.Z + offset.Z);
        float k = MathX.Clamp01(dt * Smoothing);
        Node.Position = p + (goal - p) * k;
        Node.Rotation = MathX.LerpRotation(Node.Rotation, PitchTarget(Player_orig.ChildCount), dt * Smoothing);
    }

    /// <summary>The tilt aimed at for a root of <paramref name="n"/> children, made again only when the count is another.</summary>
    private Quaternion PitchTarget(int n)
    {
        if (n != _pitchFor)
        {
            _pitchFor = n;
            _pitch = MathX.Euler(PitchFor(n), 0f, 0f);
        }
        return _pitch;
    }

    private int _pitchFor = -1;
    private Quaternion _pitch;

    /// <summary>
    /// Tells the drawing which racer the view is about, every frame, so it follows a re-spawn
    /// that re-points <see cref="Player_orig"/>. Drawing only: the game reads none of it.
    /// </summary>
    private void KeepSubjectInView()
    {
        if (main_camera is not null) main_camera.Subject = Player_orig;
    }

    /// <summary>Pitch target in degrees for a racer root with <paramref name="n"/> children (pieces + 2).</summary>
    public static float PitchFor(int n)
    {
        if (n < 5) return 29f;
        if (n < 40) return n / 1.2f + 27.192f;
        return n / 1.5f + 27.192f;
    }
}
