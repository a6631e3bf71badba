using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>The player's stick steering, the character's seat, the jump reset and the stack recount.</summary>
public partial class player_model
{
    /// <summary>
    /// The player's steering. While racing, a held touch turns the racer towards the stick
    /// direction laid on the ground (stick x → world x, stick y → world z; a stick at rest keeps
    /// the heading) and advances it at
    /// <paramref name="speed"/> units per second unless its body is kinematic. Once arrived, the
    /// racer faces +z and runs straight ahead through its body. The character is always re-seated
    /// on top of the stack.
    /// </summary>
    public void Move(float speed, int turnSpeed)
    {
        if (stop_my)
        {
            if (!stop_counting)
            {
                gamer.Rotation = Quaternion.Identity;
                gamer.Body?.MovePosition(gamer.Position + gamer.Forward * speed * Time.DeltaTime);
            }
            else if (Input.TouchHeld)
            {
                float h = Input.GetAxis(InputState.HorizontalAxis);
                float v = Input.GetAxis(InputState.VerticalAxis);
                var d = MathX.Normalized(new Vector3(h, v, 0f));
                // A stick at rest (a press without a drag) gives no direction: the racer keeps
                // its heading instead of turning to a default one.
                if (d != Vector3.Zero)
                {
                    var p = gamer.Position;
                    var delta = (p + d) - p;
                    float a = MathF.Atan2(delta.Y, delta.X);
                    var target = MathX.AngleAxis(a * MathX.Rad2Deg - 90f, new Vector3(0f, -1f, 0f));
                    gamer.Rotation = MathX.LerpRotation(gamer.Rotation, target, MathF.Min(Time.DeltaTime, 0.4f) * turnSpeed);
                }
                var body = gamer.Body;
                if (body is not null && !body.IsKinematic)
                {
                    gamer.Position += gamer.Forward * speed * Time.DeltaTime;
                }
            }
        }
        SeatCharacter();
    }

    /// <summary>Puts the character on the top piece's anchor, or below the root anchor with no stack.</summary>
    internal void SeatCharacter()
    {
        Vector3 seat;
        if (gamer.ChildCount > 2)
        {
            seat = gamer.LastChild.GetChild(Layout.PieceAnchor).Position;
            seat.Y -= 0.1f;
        }
        else
        {
            seat = gamer.GetChild(Layout.Anchor).Position;
            seat.Y -= 0.1f;
            seat.Y -= 0.05f;
        }
        Character.Position = seat;
    }

    /// <summary>Sets "jump" back to 0 once the "Jumping" state has played through.</summary>
    public void stopJump()
    {
        var animator = Character.GetComponent<Animator>();
        if (animator is null) return;
        var state = animator.GetCurrentAnimatorStateInfo(0);
        if (state.IsName("Jumping") && state.NormalizedTime >= 1.0f)
        {
            animator.SetInteger("jump", 0);
        }
    }

    /// <summary>Re-derives the piece count from the root's children (anchor and character are not pieces).</summary>
    public void Update_Comp() => comp = gamer.ChildCount - 2;

    /// <summary>The ranking keys: the stack size and the stage.</summary>
    public List<int> my_emplacement() => [comp, niveaux];
}
