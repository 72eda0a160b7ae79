namespace Mowlark.Game;

// Day progress, clearing, the HUD refresh and the HUD buttons. Owner: dustbox.
public partial class GameCode
{
    public int GetGrassTotalCount(int day) => 0;
    public int GetGrassCuttedTotalCount(int day) => 0;
    public int GetGrassDustBoxInTotalCount(int day) => 0;
    public float CheckProgressPercent(int day) => 0f;
    public bool CheckCleared() => false;
    public bool IsOpenNewDay() => false;
    /// <summary>The HUD refresh, after every currency, stock, grass or request change.</summary>
    public void Refresh() { }
    public void ShowButtonShop() { }
    public void ShowButtonSkin() { }
    public void ShowButtonRequest() { }
    public void ShowButtonMap() { }
    public void UpdateButtonMap() { }
    public void UpdateButtonRequest() { }
    public void UpdateButtonSkin() { }
    public void UpdateButtonShop() { }
    public void UpdateButtonFund() { }
}
