using System.Globalization;
using Emberstaff.Battle;
using Emberstaff.Pets;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;
using Emberstaff.State;

namespace Emberstaff.Progression;

/// <summary>
/// The reborn popup. Shown, it holds its own pause and promises the gem reward; confirming wipes the run at once
/// and pays that reward, then plays 3 s of white-out, 1 s of hold and 3 s of fade before hiding itself; cancelling
/// ends its pause and hides it. Below stage 50 or during a boss fight it refuses to open and to confirm, whatever
/// the reborn button showed.
/// Lifecycle: Awake (finds the tab bar when the scene did not set it) → OnEnable (pause, texts) → OnDisable (ends its pause).
/// </summary>
public sealed class RebornPopUp : Behaviour
{
    public const int StageThreshold = 50;

    /// <summary>The divisor of the reward paid, which is also the one the popup shows.</summary>
    public const int RewardDivisor = 50;

    public const float WhiteOutSeconds = 3f;
    public const float HoldSeconds = 1f;
    public const float FadeOutSeconds = 3f;

    public UIText? GemText;

    public UIButton? ConfirmBtn;

    public UIButton? CancelBtn;

    public SceneObject? EnemyManager;

    public SceneObject? StatCanvas;

    public TapManager? tapManager;

    public UIImage? WhiteFade;

    public CanvasGroup? _CanvasGroup;

    public UIText? RebronText;

    public int ResultGem;

    public Rgba color = new(1f, 1f, 1f, 1f);

    public Rgba f_color = new(1f, 1f, 1f, 0f);

    // from the confirm until the popup hides itself: the run is already reset and nothing may confirm again
    private bool closing;

    /// <summary>True while the closing animation of a confirmed reborn plays.</summary>
    public bool IsClosing => closing;

    public override void Awake() => tapManager ??= Context.Scene.FindFirst<TapManager>();

    public override void OnEnable()
    {
        if (closing)
        {
            return;
        }

        if (!CanReborn(out var why))
        {
            Log.Warning("The reborn popup did not open: " + why, "reborn");
            Object.SetActive(false);
            return;
        }

        Time.Pause(this);
        ResultGem = Formulas.RebornReward(LevelManager.Instance!.StageLevel, RewardDivisor);
        if (GemText != null)
        {
            GemText.Text = Texts.Format("reborn.reward", "gems", ResultGem.ToString(CultureInfo.InvariantCulture));
        }

        ConfirmBtn?.Object.SetActive(true);
        CancelBtn?.Object.SetActive(true);
        if (RebronText != null)
        {
            RebronText.Text = Texts.Format("reborn.count", "count", Store.GetInt(SaveKeys.RebornCount, 0).ToString(CultureInfo.InvariantCulture));
        }
    }

    public override void OnDisable() => Time.Resume(this);

    public override void OnDestroy() => Time.Resume(this);

    /// <summary>The confirm button: backs the save up, starts the white-out and resets the run at once.</summary>
    public void OnClick_Confirm()
    {
        if (closing || !Object.ActiveInHierarchy)
        {
            return;
        }

        if (!CanReborn(out var why))
        {
            Log.Warning("The reborn was refused: " + why, "reborn");
            return;
        }

        closing = true;
        BackupScheduler.Instance?.BeforeReborn();
        ConfirmBtn?.Object.SetActive(false);
        CancelBtn?.Object.SetActive(false);
        if (WhiteFade != null)
        {
            Context.Tweens.Colorize(WhiteFade, color, WhiteOutSeconds).OnComplete(EndAni);
        }

        Reborn();
        if (WhiteFade == null)
        {
            EndAni();
        }
    }

    /// <summary>The cancel button: ends the popup's pause and hides it; nothing is changed.</summary>
    public void Cancel()
    {
        if (closing)
        {
            return;
        }

        Time.Resume(this);
        Object.SetActive(false);
    }

    /// <summary>Why a reborn cannot happen now, or true when it can: from stage 50, outside a boss fight.</summary>
    public bool CanReborn(out string why)
    {
        var stage = LevelManager.Instance?.StageLevel ?? 0;
        if (stage < StageThreshold)
        {
            why = "stage " + stage.ToString(CultureInfo.InvariantCulture) + " is below " + StageThreshold.ToString(CultureInfo.InvariantCulture);
            return false;
        }

        if (EnemyManager is { ActiveSelf: false })
        {
            why = "a boss fight is running";
            return false;
        }

        why = string.Empty;
        return true;
    }

    private void Reborn()
    {
        var levels = LevelManager.Instance!;
        var wallet = GameManager.Instance;
        var ui = UIManager.Instance;

        // the monster standing (or fading) goes; the holder spawns a fresh one of stage 1 below
        if (EnemyManager != null)
        {
            foreach (var monster in EnemyManager.Children.ToArray())
            {
                Context.Destroy(monster);
            }
        }

        // Everything the reset saves lands in one transaction, so a crash leaves the old run or the new one, never
        // a wiped run without its reward. The scene then follows in the usual order, reading what was written.
        var reward = Formulas.RebornReward(levels.StageLevel, RewardDivisor);
        var rebornCount = Store.GetInt(SaveKeys.RebornCount, 0);
        var gemsAfter = (int)Math.Clamp(0L + reward, int.MinValue, int.MaxValue);
        Store.Batch(w =>
        {
            w.SetString(SaveKeys.Coin, "0");
            w.SetInt(SaveKeys.Gem, gemsAfter);
            w.SetInt(SaveKeys.MapIndex, 0);
            LevelManager.WriteResetLevels(w);
            w.SetInt(SaveKeys.RebornCount, rebornCount == int.MaxValue ? rebornCount : rebornCount + 1);
        });

        MapManager.Instance?.InitMap();
        tapManager?.OnClick_Upgrade();
        var pets = PetManager.Instance;
        if (pets != null)
        {
            foreach (var pet in new[] { pets.FireElemental, pets.IceElemental, pets.Fox, pets.Melee, pets.Box })
            {
                Context.Destroy(pet);
            }
        }

        ResultGem = reward;
        if (wallet != null)
        {
            wallet.s_coin = "0";
            wallet.GetCoin();
            wallet.GetGem();
        }

        Context.RuleEvents.RaiseGemsChanged(gemsAfter);
        ui?.InitCoinUi_Lobby();
        levels.LvInit();
        levels.GetDamage();
        MageController.Instance?.GetSkillList();

        if (EnemyManager != null)
        {
            EnemyManager.SetActive(false);
            EnemyManager.SetActive(true);
        }

        if (StatCanvas != null)
        {
            StatCanvas.SetActive(false);
            StatCanvas.SetActive(true);
        }

        ui?.RebornBtn?.SetActive(false);
        Context.RuleEvents.RaiseReborn();
        Log.Info("Reborn " + (rebornCount + 1L).ToString(CultureInfo.InvariantCulture) + " paid " + reward.ToString(CultureInfo.InvariantCulture) + " gems", "reborn");
        Time.Resume(this);
    }

    private void EndAni()
    {
        if (_CanvasGroup == null)
        {
            ResetImage();
            return;
        }

        // the popup takes every tap until it hides
        Context.Tweens.Fade(_CanvasGroup, 0f, FadeOutSeconds).SetDelay(HoldSeconds).OnComplete(ResetImage);
    }

    private void ResetImage()
    {
        if (WhiteFade != null)
        {
            WhiteFade.Color = f_color;
        }

        closing = false;
        Object.SetActive(false);
        if (_CanvasGroup != null)
        {
            _CanvasGroup.Alpha = 1f;
        }
    }
}
