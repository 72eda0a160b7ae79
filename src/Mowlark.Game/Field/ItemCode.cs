/*
 * Runs one field item from first touch to collected, with type, status and contact deciding what
 * is shown. Setup or ChangeStatus sets the state and Refresh turns it into active models, lid
 * animation and sparkles. ItemTriggerCode passes entering and leaving to HitArea, which records a
 * money box's first touch and opens or closes the item window through GameCode. Setup must run
 * first, since index picks the saved contact entry and the window's item.
 */
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>An item standing on the field: speed boots, a power glove or a money box; walking to it opens the item window.</summary>
public class ItemCode : Component
{
    /// <summary>
    /// Refresh has no case for this status, so models and effect stay as they were.
    /// </summary>
    public const int STATUS_NULL = 0;
    public const int STATUS_OPEN = 1000;
    public const int STATUS_DONE = 2000;

    public const int TYPE_SPEED_BOOTS = 0;
    public const int TYPE_POWER_GLOVE = 1;
    public const int TYPE_MONEY_BOX = 2;

    /// <summary>
    /// These names must match the states that ItemModels.MoneyBoxController adds, or Play finds
    /// nothing to run.
    /// </summary>
    public const string STATE_BOOST_BOX_OPEN = "BoostBox_open";
    public const string STATE_BOOST_BOX_DONE = "BoostBox_done";

    public int index;
    public int status;
    /// <summary>
    /// 0 until the first touch, then 1; it decides whether an open money box shows its lid raised.
    /// </summary>
    public int contact;
    public int type;
    public bool in_area;

    public SceneObject? objectSpeedBoots;
    public SceneObject? objectPowerGlove;
    /// <summary>Carries an animator with the states "BoostBox_open" and "BoostBox_done".</summary>
    public SceneObject? objectMoneyBox;
    public ParticleEmitter? effect;

    public GameCode? gameCode;

    protected override void Awake() => gameCode ??= GameCode.Find(Runtime);

    MainCode? Main => gameCode?.mainCode;

    public void Setup(int _index, int _status, int _type, int _contact)
    {
        index = _index;
        status = _status;
        type = _type;
        contact = _contact;
        in_area = false;
        Refresh();
    }

    public void ChangeStatus(int _status)
    {
        status = _status;
        Refresh();
    }

    /// <summary>
    /// The mark goes into the current day's row at this item's index. Without MainCode the box
    /// still opens, but nothing is recorded.
    /// </summary>
    public void SetContact()
    {
        contact = 1;
        if (Main is { } m) m.data_status_item_contact[m.data_day_index, index] = 1;
        Refresh();
    }

    public void HitArea(bool _flag)
    {
        in_area = _flag;
        if (_flag)
        {
            // Contact comes before the window, so the lid already swings when the window appears.
            // At contact 1 this step is skipped on later visits.
            if (type == TYPE_MONEY_BOX && contact == 0) SetContact();
            if (status == STATUS_OPEN) OpenWindowItem(index);
        }
        else if (gameCode is { window_item: true })
        {
            CloseWindowItem();
        }
    }

    public void OpenWindowItem(int _index) => gameCode?.OpenWindowItem(true, _index);

    public void CloseWindowItem()
    {
        // Cleared here too, because the window can be closed while the player still stands in the
        // trigger.
        in_area = false;
        gameCode?.OpenWindowItem(false, -1);
    }

    public void Refresh()
    {
        switch (status)
        {
            case STATUS_OPEN:
                objectSpeedBoots?.SetActive(type == TYPE_SPEED_BOOTS);
                objectPowerGlove?.SetActive(type == TYPE_POWER_GLOVE);
                objectMoneyBox?.SetActive(type == TYPE_MONEY_BOX);
                if (type is TYPE_SPEED_BOOTS or TYPE_POWER_GLOVE) PlayEffect();
                else if (type == TYPE_MONEY_BOX && contact == 1)
                {
                    // An untouched box (contact 0) skips this branch and stays in its default shut
                    // state, without sparkles.
                    var animator = objectMoneyBox?.GetComponent<Animator>();
                    // Refresh may run again while the box is open; the state check keeps the lid
                    // from swinging anew.
                    if (animator != null && !animator.IsInState(STATE_BOOST_BOX_OPEN)) animator.Play(STATE_BOOST_BOX_OPEN);
                    PlayEffect();
                }
                break;
            case STATUS_DONE:
                objectSpeedBoots?.SetActive(false);
                objectPowerGlove?.SetActive(false);
                // A finished money box stays on its pedestal, open, whereas boots and glove vanish
                // once done.
                if (type == TYPE_MONEY_BOX)
                {
                    objectMoneyBox?.SetActive(true);
                    objectMoneyBox?.GetComponent<Animator>()?.Play(STATE_BOOST_BOX_DONE);
                }
                else objectMoneyBox?.SetActive(false);
                StopEffect();
                break;
        }
    }

    void PlayEffect()
    {
        if (effect == null) return;
        // The effect's own children (sparkles, glow) start with it.
        foreach (var e in effect.SceneObject.GetComponentsInChildren<ParticleEmitter>(true))
            if (!e.IsEmitting) e.Play();
    }

    void StopEffect()
    {
        if (effect == null) return;
        foreach (var e in effect.SceneObject.GetComponentsInChildren<ParticleEmitter>(true)) e.Stop();
    }
}

/// <summary>The item's trigger.</summary>
public sealed class ItemTriggerCode : TriggerRelayCode
{
    public ItemCode? itemCode;

    protected override void Enter() => itemCode?.HitArea(true);
    protected override void Exit() => itemCode?.HitArea(false);
}
