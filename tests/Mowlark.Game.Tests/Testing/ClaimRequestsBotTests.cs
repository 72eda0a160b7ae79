/*
 * Runs a started game with a bot cut down to four behaviours and checks that a waiting request is
 * claimed while the character stays put. The steering helper walks the character until the request
 * button is active, records the position and stands. From then on it returns null, leaving the
 * claim to the behaviour listed after it.
 */
using System.Numerics;
using Mowlark.Game.Testing;

namespace Mowlark.Game.Tests.Testing;

public class ClaimRequestsBotTests
{
    /// <summary>Steers a little until the HUD's request button shows (the day's first steer brings it up), then lets go.</summary>
    sealed class FirstSteer : IBotBehaviour
    {
        public Vector3? HandedOverAt { get; private set; }
        public string Name => "first steer";

        public Vector3? Decide(PlaytestBot bot)
        {
            if (HandedOverAt != null) return null;
            // A missing button and an inactive one count alike. The target is rebuilt 3 units
            // ahead of the present position, so it stays out of reach while the button is hidden.
            if (bot.Game!.objectUIButtonRequest is not { ActiveInHierarchy: true }) return bot.PlayerPosition + new Vector3(0, 0, 3f);
            HandedOverAt = bot.PlayerPosition;
            return PlaytestBot.Stand;
        }
    }

    [Fact]
    public void A_customer_across_the_field_is_claimed_from_the_hud_without_the_walk()
    {
        var h = GameHarness.StartGame();
        try
        {
            int day = Enumerable.Range(0, DataCode.DAY_MAX).First(i => h.DataCode.GetDataDay_Day(i) == 26);
            h.EnterDay(day);
            var g = h.GameCode;
            var m = h.MainCode;
            var steer = new FirstSteer();
            var bot = PlaytestBot.Install(h.Runtime);
            bot.Behaviours.Clear();
            bot.Behaviours.AddRange([new CloseAdsBehaviour(), new CloseNewSkinBehaviour(), steer, new ClaimRequestsBehaviour()]);
            Assert.True(h.RunUntil(() => steer.HandedOverAt != null, 60 * 10), string.Join("\n", bot.Report.Actions));
            var start = steer.HandedOverAt!.Value;
            var board = g.requestCode!.SceneObject.Find("Front/Trigger")!.Transform.Position;
            // Checks the premise: a start within NearBoard would not show that the claim works
            // from afar.
            Assert.True(Vector2.Distance(new(start.X, start.Z), new(board.X, board.Z)) > ClaimRequestsBehaviour.NearBoard);
            m.data_ticket = 100;
            // Set only after the start is recorded, so the distance measured below covers the
            // whole claim.
            m.data_request_item[day, 3] = 1;
            Assert.True(h.RunUntil(() => m.data_request_item[day, 3] == 2, 60 * 5), string.Join("\n", bot.Report.Actions.TakeLast(10)));
            var end = h.PlayerPosition;
            Assert.True(Vector2.Distance(new(start.X, start.Z), new(end.X, end.Z)) < 1f, $"walked from {start} to {end}");
        }
        finally
        {
            h.Dispose();
        }
    }
}
