using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>Design events and remote configuration over the analytics service. Owner: backend.</summary>
public class GACode : Component
{
    public void GameStart(int stageNo) { }
    public void LevelStart(int stageNo) { }
    public void LevelComplete(int stageNo) { }
    public void DayEvent(string str, int stageNo) { }
    public void WatchInterstitial(string str) { }
    public void WatchInterstitialCount(int countNo) { }
    public void WatchReward(string str) { }
    public void UseTicket(string str) { }
    public void DLVersion(string str) { }
    public void TestName(string str) { }
    public void ConnectLog(string str) { }
    public void EventName(string str) { }
    public void SendDesignEvent(string[] values) { }
    public void SendDesignEvent(string[] events, float eventValue) { }
    public string CheckIsRemoteConfigsReary() => "";
    public void CallSetCustomDimension01(string str) { }
}
