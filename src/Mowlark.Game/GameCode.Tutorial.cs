namespace Mowlark.Game;

// Tutorial steps, request progress and camera focus moves. Owner: gamecore.
public partial class GameCode
{
    public void UpdateTuto(bool use_focus) { }
    public void SetUIFingerInRequest(bool show) { }
    public void CheckRequest() { }
    public void SetFocusToBooth() { }
    public void SetFocusToPetHouse() { }
    public void SetFocusToBush() { }
    public void SetFocusToRotatePuzzleIn(int index) { }
    public void SetFocusToRotatePuzzleOut() { }
}
