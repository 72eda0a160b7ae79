/*
 * Drives the tutorial of the first two days, tracks the five requests of a day and moves the
 * camera to points of interest. UpdateTuto gets the step from CurrentTutoStep and switches
 * markers, arrow and fingers to match. The step is derived from saved flags, so code that
 * completes a step must set its flag before it calls UpdateTuto. CheckRequest writes the request
 * states that SetUIFingerInRequest reads. The focus methods call SetFocusPre before a camera move,
 * and the way out of the rotate puzzle relies on the index and position stored on the way in.
 */
using System.Collections;
using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game;

// Tutorial steps, request progress and camera focus moves.
public partial class GameCode
{
    /// <summary>
    /// Covers the five requests that CheckRequest fills: 0 to 2 for grass, 3 and 4 for collected
    /// energy.
    /// </summary>
    public const int REQUEST_FINGER_MAX = 5;

    // Fingers of the tutorial; the HUD and window builders set them.
    public SceneObject? objectUIFingerUpgrade;
    public SceneObject? objectUIFingerCart;
    public SceneObject?[] objectUIFingerRequest = new SceneObject?[REQUEST_FINGER_MAX];

    /// <summary>Tutorial step shown by the last <see cref="UpdateTuto"/> (1 to 9), 0 for none.</summary>
    public int tuto_step;

    /// <summary>Where the camera base stood when the move into the rotate puzzle started.</summary>
    public Vector3 focus_rotate_puzzle_start_pos;

    /// <summary>
    /// Entry k belongs to step k + 1, so the order must follow the numbers CurrentTutoStep returns.
    /// The array is built on each read and therefore picks up the targets set at that moment; an
    /// entry may be null.
    /// </summary>
    SceneObject?[] TutoMarkers =>
    [
        objectFocusTargetGrass, objectFocusTargetSell, objectFocusTargetEnergy, objectFocusTargetUpgrade,
        objectFocusTargetCart, objectFocusTargetEnergy2, objectFocusTargetUpgrade2, objectFocusTargetBush,
        objectFocusTargetRequest,
    ];

    /// <summary>The first tutorial step whose flag is still 0 on the current day, or 0.</summary>
    public int CurrentTutoStep()
    {
        var m = mainCode;
        int dayNumber = CurrentDayNumber;
        // The first unset flag wins, so the order of the tests is the order of the steps. On day 2
        // with the cart opened but data_tuto_get_energy2 still 0, the result is 6, even if a later
        // flag is already set.
        if (dayNumber == 1)
        {
            if (m.data_tuto_get_lot == 0) return 1;
            if (m.data_tuto_sell_lot == 0) return 2;
            if (m.data_tuto_get_energy == 0) return 3;
            if (m.data_tuto_update_power == 0) return 4;
        }
        else if (dayNumber == 2)
        {
            if (m.data_tuto_open_cart == 0) return 5;
            if (m.data_tuto_get_energy2 == 0) return 6;
            if (m.data_tuto_update_power2 == 0) return 7;
            if (m.data_tuto_cut_bush == 0) return 8;
            if (m.data_tuto_open_request == 0) return 9;
        }
        return 0;
    }

    public void UpdateTuto(bool use_focus)
    {
        // The tutorial ends with day 2; from then on a call just puts the fingers away.
        if (CurrentDayNumber > 2)
        {
            objectUIFingerUpgrade?.SetActive(false);
            objectUIFingerCart?.SetActive(false);
            SetUIFingerInRequest(false);
            return;
        }
        int step = CurrentTutoStep();
        tuto_step = step;
        var markers = TutoMarkers;
        // Step 5 turns on entry 4, the cart marker, and turns the others off. Step 0 compares with
        // -1, which matches no entry, so all markers go dark.
        for (int i = 0; i < markers.Length; i++) markers[i]?.SetActive(i == step - 1);
        objectUIFingerUpgrade?.SetActive(step is 4 or 7);
        objectUIFingerCart?.SetActive(step == 5);
        SetUIFingerInRequest(step == 9);

        var marker = step > 0 ? markers[step - 1] : null;
        var arrow = myselfCode?.objectArrowLooking;
        // Null covers both no step and a step whose target is missing from the field; in either
        // case the arrow would have nothing to point at.
        if (marker == null)
        {
            arrow?.SetActive(false);
        }
        else if (arrow != null)
        {
            // The target is set before the arrow is shown, so it does not appear while still aimed
            // at the previous step's marker.
            if (arrow.Find("base")?.GetComponent<LookAtSmoothXZCode>() is { } look) look.lookTransform = marker.Transform;
            arrow.SetActive(true);
        }
        if (step == 8 && use_focus) SetFocusToBush();
    }

    /// <summary>
    /// Shows a finger on those requests whose state is 1, the value CheckRequest writes when a goal
    /// is reached. Without mainCode there are no states to read, so all fingers are hidden.
    /// </summary>
    public void SetUIFingerInRequest(bool show)
    {
        bool haveData = mainCode != null;
        for (int i = 0; i < REQUEST_FINGER_MAX; i++)
        {
            var f = objectUIFingerRequest[i];
            if (f == null) continue;
            f.SetActive(show && haveData && mainCode!.data_request_item[Day, i] == 1);
        }
    }

    public void CheckRequest() =>
        CheckRequest(GetGrassTotalCount(Day), GetGrassCuttedTotalCount(Day), GetGrassDustBoxInTotalCount(Day));

    /// <summary>
    /// Request progress of the current day from the day's total grass points, cut count and delivered count.
    /// </summary>
    public void CheckRequest(int total, int cut, int delivered)
    {
        var m = mainCode;
        var d = dataCode;
        int day = Day;
        // GRASS_PROGRESS_TYPE decides what counts as progress: 0 takes the grass cut, any other
        // value the grass delivered.
        int n = d.GRASS_PROGRESS_TYPE != 0 ? delivered : cut;
        for (int i = 0; i < 3; i++)
        {
            // A request that has left state 0 is skipped, which keeps its stored progress fixed at
            // the goal and its state from being written again.
            if (m.data_request_item[day, i] != 0) continue;
            int g = i switch
            {
                0 => d.GetDataDay_RemoveGrass0(day, 0),
                1 => d.GetDataDay_RemoveGrass1(day, 0),
                _ => d.GetDataDay_RemoveGrass2(day, 0),
            };
            m.data_request_item_param[day, i] = n;
            // A day without grass has no share to reach.
            if (total <= 0) continue;
            // The goal g is a percentage of the day's grass. With g 50 and total 200, progress of
            // 120 gives 0.5 <= 0.6, so the request is reached and its parameter becomes 100, the
            // goal, rather than 120.
            if ((float)g / 100f <= (float)n / total)
            {
                m.data_request_item[day, i] = 1;
                m.data_request_item_param[day, i] = (int)Math.Floor((float)g / 100f * total);
            }
        }
        int collected = 0;
        for (int p = 0; p < DataCode.PUT_ENERGY_MAX; p++) if (m.data_status_energy[day, p] == 1) collected++;
        // Energy goals are plain counts, not shares. The shown count keeps rising after the goal
        // is reached, but the state moves only from 0 to 1, so a later state is not set back.
        for (int i = 3; i < 5; i++)
        {
            int g = i == 3 ? d.GetDataDay_CollectEnergy0(day, 0) : d.GetDataDay_CollectEnergy1(day, 0);
            m.data_request_item_param[day, i] = collected;
            if (collected >= g && m.data_request_item[day, i] == 0) m.data_request_item[day, i] = 1;
        }
    }

    // ---------------------------------------------------------------- camera focus

    public void SetFocusToBooth()
    {
        if (objectBooth != null) StartRoutine(FocusPingpong(objectBooth));
    }

    public void SetFocusToPetHouse()
    {
        if (objectPetHouse != null) StartRoutine(FocusPingpong(objectPetHouse));
    }

    public void SetFocusToBush()
    {
        if (objectFocusTargetBush != null) StartRoutine(FocusPingpong(objectFocusTargetBush));
    }

    /// <summary>The camera base's point over <paramref name="target"/>: the base's x/z offset kept, its height added.</summary>
    public Vector3 FocusPointFor(Vector3 target)
    {
        var cb = myselfCode.objectCameraBase.Transform;
        var local = cb.LocalPosition;
        // With a target at (10, 0, 5), a local offset of x 0 and z -3 and a base height of 8, the
        // result is (10, 8, 2).
        return new Vector3(target.X + local.X, target.Y + cb.Position.Y, target.Z + local.Z);
    }

    IEnumerator FocusPingpong(SceneObject target)
    {
        if (myselfCode == null) yield break;
        myselfCode.SetFocusPre();
        yield return new WaitSeconds(1f);
        // The target or the camera base may have gone during the wait, so both are checked again
        // before use.
        if (target.IsDestroyed || myselfCode.objectCameraBase == null) yield break;
        var start = myselfCode.objectCameraBase.Transform.Position;
        myselfCode.SetFocusPingpong(start, FocusPointFor(target.Transform.Position), 1f, 0f, 2f);
    }

    public void SetFocusToRotatePuzzleIn(int index)
    {
        // A bad index returns before any state changes, so the swipe control stays on.
        if (index < 0 || index >= ROTATE_PUZZLE_MAX) return;
        current_rotate_puzzle_index = index;
        swipeAngleCode?.SetSuperActive(false, SwipeAngleCode.SUPER_ACTIVE_TYPE_ROTATE_PUZZLE);
        if (myselfCode == null) return;
        myselfCode.SetFocusPre();
        StartRoutine(RotatePuzzleIn(index));
    }

    IEnumerator RotatePuzzleIn(int index)
    {
        yield return new WaitSeconds(1f);
        // Without a camera base or focus target the move is skipped, yet the puzzle still becomes
        // playable after the second wait.
        if (myselfCode.objectCameraBase != null && RotatePuzzleFocusTarget(index) is { } target)
        {
            myselfCode.SetMainCameraSift(MyselfCode.SIFT_TOP_VIEW_IN);
            var start = myselfCode.objectCameraBase.Transform.Position;
            // Kept for RotatePuzzleOut, which returns the camera to this point.
            focus_rotate_puzzle_start_pos = start;
            myselfCode.SetFocusHalf(start, FocusPointFor(target.Transform.Position), 1f, 0f);
        }
        yield return new WaitSeconds(1f);
        SetRotatePuzzlePlayable(index, true);
    }

    /// <summary>
    /// Counterpart of SetFocusToRotatePuzzleIn and to be called after it: the index and the return
    /// position come from there. Play is stopped at once, before the camera starts back.
    /// </summary>
    public void SetFocusToRotatePuzzleOut()
    {
        swipeAngleCode?.SetSuperActive(true, SwipeAngleCode.SUPER_ACTIVE_TYPE_ROTATE_PUZZLE);
        if (myselfCode == null) return;
        myselfCode.SetFocusPre();
        SetRotatePuzzlePlayable(current_rotate_puzzle_index, false);
        StartRoutine(RotatePuzzleOut());
    }

    IEnumerator RotatePuzzleOut()
    {
        yield return null;
        if (myselfCode.objectCameraBase == null) yield break;
        myselfCode.SetMainCameraSift(MyselfCode.SIFT_TOP_VIEW_OUT);
        myselfCode.SetFocusHalf(myselfCode.objectCameraBase.Transform.Position, focus_rotate_puzzle_start_pos, 1f, 0f);
    }
}
