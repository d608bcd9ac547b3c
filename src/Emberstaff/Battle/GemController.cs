using Emberstaff.Platform.Engine;

namespace Emberstaff.Battle;

/// <summary>A gem popping out of a slain boss: like a coin, and it fades while it rises; opaque again once stocked.</summary>
public sealed class GemController : DropController
{
    public SpriteRenderer? sprite;

    public GemController()
        : base(PoolNames.Gem)
    {
    }

    public override void Awake()
    {
        base.Awake();
        sprite ??= GetComponent<SpriteRenderer>();
    }

    protected override void OnRise()
    {
        if (sprite != null)
        {
            Context.Tweens.Fade(sprite, 0f, 0.5f);
        }
    }

    protected override void GiveBack()
    {
        if (sprite != null)
        {
            sprite.Color = sprite.Color.WithAlpha(1f);
        }

        base.GiveBack();
    }
}
