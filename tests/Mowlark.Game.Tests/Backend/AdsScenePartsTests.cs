/*
 * Builds the break time notice into a scene through AdsSceneParts.Build and checks that its
 * animator shows and hides it by scale. Build leaves the root object in GameCode, and the test
 * reaches the notice and label from there by path. Animator states take effect only as the runtime
 * steps.
 */
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game.Tests.Backend;

public class AdsScenePartsTests
{
    [Fact]
    public void Break_time_base_holds_the_notice_with_its_two_states_and_label()
    {
        using var rt = new GameRuntime(new RuntimeOptions { Seed = 1 });
        rt.MakeCurrent();
        var scene = rt.Scenes.ActiveScene;
        var canvas = Ui.CreateCanvas("Canvas").SceneObject;
        var gameCode = new GameCode();
        AdsSceneParts.Build(new GameSceneContext(scene, gameCode, canvas));

        var baseObject = Assert.IsType<SceneObject>(gameCode.objectUIBreaktimeBase);
        var notice = baseObject.Find("Breaktime")!;
        var animator = notice.GetComponent<Animator>()!;
        var label = baseObject.Find("Breaktime/num")!.GetComponent<Text>()!;
        Assert.NotNull(label);
        rt.Step(0.5f);
        // The default state keeps the object in place but scaled to zero, so it is hidden before
        // anyone plays a state.
        Assert.Equal(Vector3.Zero, notice.Transform.LocalScale);

        animator.Play(AdsSceneParts.STATE_SHOW);
        rt.Step(0.2f);
        rt.Step(0.2f);
        // After 0.4 seconds in the show state the scale must have settled at exactly one.
        Assert.Equal(Vector3.One, notice.Transform.LocalScale);
        animator.Play(AdsSceneParts.STATE_DEFAULT);
        rt.Step(0.1f);
        Assert.Equal(Vector3.Zero, notice.Transform.LocalScale);
    }
}
