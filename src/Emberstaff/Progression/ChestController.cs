using System.Globalization;
using System.Numerics;
using Emberstaff.Battle;
using Emberstaff.Battle.Pool;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Shell;

namespace Emberstaff.Progression;

/// <summary>
/// A treasure chest on the battlefield: untapped, it goes back to its pool after a little more than 5 s of game
/// time; tapped, it opens its popup and waits, not counting, until the popup is closed. A tap while its popup is
/// open does nothing.
/// </summary>
public sealed class ChestController : Behaviour
{
    public const float Life = 5f;

    public Template? ChestPopUp;

    public bool isClick;

    public int GemValue;

    public float time;

    /// <summary>The area around the chest that takes a tap, in world units.</summary>
    public Vector2 TapArea = new(0.9f, 0.9f);

    /// <summary>The popup this chest opened, while it is open.</summary>
    public SceneObject? OpenPopUp { get; private set; }

    public override void OnEnable()
    {
        isClick = false;
        OpenPopUp = null;
        InitChestBox();
    }

    public void InitChestBox() => StartCoroutine(Countdown());

    public override void Update()
    {
        var input = Context.Input;
        if (!input.PressedThisFrame || input.IsPointerOverInterface || isClick)
        {
            return;
        }

        var p = input.WorldPosition;
        var c = Object.Position;
        if (MathF.Abs(p.X - c.X) <= TapArea.X / 2f && MathF.Abs(p.Y - c.Y) <= TapArea.Y / 2f)
        {
            OpenChestPopUP();
        }
    }

    public void OpenChestPopUP()
    {
        if (isClick)
        {
            return;
        }

        var canvas = UIManager.Instance?.MainCanvas;
        if (ChestPopUp == null || canvas == null)
        {
            return;
        }

        var popup = Context.Instantiate(ChestPopUp, canvas, keepWorldPosition: false);
        if (popup.GetComponent<ChestPopUpController>() is { } controller)
        {
            controller.ChestController = this;
        }

        OpenPopUp = popup;
        isClick = true;
    }

    private IEnumerator<Wait> Countdown()
    {
        time = 0f;
        while (true)
        {
            if (time > Life)
            {
                Log.Info("박스" + time.ToString(CultureInfo.InvariantCulture), "chest");
                ObjectPool.Instance?.PushToPool(PoolNames.ChestBox, Object);
                yield break;
            }

            if (!isClick)
            {
                time += Time.DeltaTime;
            }

            yield return Wait.Frame;
        }
    }
}
