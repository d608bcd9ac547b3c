using System.Numerics;
using Emberstaff.Platform.Engine;

namespace Emberstaff.Pets;

/// <summary>
/// The look of a pet bullet: its contact box waits at the fight spot from the moment it is shown, while its picture
/// flies in from the pet that sent it, bursts and fades. The monster reads the damage half a second after the
/// contact begins, so the picture has arrived by then.
/// </summary>
public sealed class PetBulletFlight : Behaviour
{
    public float FlightTime = 0.3f;

    public float FadeTime = 0.3f;

    /// <summary>Where on the pet the bullet leaves from, from the pet's feet.</summary>
    public Vector2 Muzzle = new(0.35f, 0.45f);

    public SceneObject? Visual;

    public SpriteRenderer? Sprite;

    public override void OnEnable()
    {
        if (Visual == null || Sprite == null)
        {
            return;
        }

        var tweens = Context.Tweens;
        tweens.KillAll(Visual);
        Visual.LocalPosition = Vector3.Zero;
        Visual.LocalScale = Vector3.One;
        Sprite.Color = Sprite.Color.WithAlpha(1f);
        var pet = GetComponent<PetBulletController>()?.Owner();
        if (pet == null)
        {
            return;
        }

        var from = pet.Position + new Vector3(Muzzle, 0f);
        var offset = from - Object.Position;
        Visual.LocalPosition = offset;
        Visual.LocalRotation = MathF.Atan2(-offset.Y, -offset.X) * (180f / MathF.PI);
        tweens.AnchorPos(Visual, Vector2.Zero, FlightTime).SetEase(Ease.OutQuad);
        tweens.Scale(Visual, new Vector3(1.5f, 1.5f, 1f), FadeTime).SetDelay(FlightTime);
        tweens.Fade(Sprite, 0f, FadeTime).SetDelay(FlightTime + 0.1f);
    }
}
