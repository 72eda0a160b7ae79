/*
 * Checks UtilityCode's number text, circle overlap, throw velocity and version parsing with tables
 * of inputs and results. The platform queries and the review flow need more: a Shell with a
 * controllable clock, environment and haptics, and the component placed on a scene object. The
 * review test also registers its own service and steps the runtime by hand, because the flow
 * advances with the steps.
 */
using System.Globalization;
using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game.Tests;

public class UtilityCodeTests
{
    /// <summary>
    /// Below 1000000 the digits stand as they are. From there the number is shown in millions with
    /// two decimals, so 1234567 gives 1.23M. Rounding can carry into a grouped thousand: 999999999
    /// is 999.999999 million and shows as 1,000.00M. The culture picks both separators.
    /// </summary>
    [Theory]
    [InlineData(0, "en-US", "0")]
    [InlineData(999999, "en-US", "999999")]
    [InlineData(1000000, "en-US", "1.00M")]
    [InlineData(1234567, "en-US", "1.23M")]
    [InlineData(999999999, "en-US", "1,000.00M")]
    [InlineData(1000000000, "en-US", "")]
    [InlineData(1234567, "de-DE", "1,23M")]
    [InlineData(999999999, "de-DE", "1.000,00M")]
    public void Num2Str_formats_millions_in_the_device_culture(int num, string culture, string text) =>
        Assert.Equal(text, UtilityCode.Num2Str(num, CultureInfo.GetCultureInfo(culture)));

    /// <summary>
    /// Each circle is given as centre x, centre y and radius. In the first row the centres are 2
    /// apart and the radii add up to 2, so the circles only touch and do not hit; at 1.999 apart
    /// they do. The offset of 3 and 4 makes a distance of 5, which radii 1 and 4 just reach and 1
    /// and 4.001 exceed.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 2, 0, 1, false)]
    [InlineData(0, 0, 1, 1.999f, 0, 1, true)]
    [InlineData(0, 0, 1, 3, 4, 4, false)]
    [InlineData(0, 0, 1, 3, 4, 4.001f, true)]
    [InlineData(5, 5, 0, 5, 5, 0, false)]
    public void HitCheck_needs_a_strict_overlap(float ax, float ay, float ar, float bx, float by, float br, bool hit) =>
        Assert.Equal(hit, UtilityCode.HitCheck(ax, ay, ar, bx, by, br));

    [Theory]
    [InlineData(0, 0, 0, 10, 0, 0, 45)]
    [InlineData(1, 2, 3, -4, 0.5f, 7, 60)]
    [InlineData(0, 3, 0, 6, 4, 8, 50)]
    public void A_reachable_target_is_hit_by_the_computed_throw(float ax, float ay, float az, float bx, float by, float bz, float angle)
    {
        var a = new Vector3(ax, ay, az);
        var b = new Vector3(bx, by, bz);
        const float g = -9.81f;
        var v = UtilityCode.CalcGotoTargetVelocity(a, b, angle, g);
        var horizontal = new Vector2(v.X, v.Z);
        float distance = new Vector2(b.X - a.X, b.Z - a.Z).Length();
        // The velocity is flown instead of being compared with stored numbers. Horizontal speed is
        // constant, so distance over speed gives the flight time, and gravity then adds half g
        // times t squared to the height.
        float t = distance / horizontal.Length();
        var landing = a + v * t + new Vector3(0, 0.5f * g * t * t, 0);
        Assert.True(Vector3.Distance(landing, b) < 1e-3f, $"{landing} vs {b}");
        // A throw at another angle could also land on the target, so the launch slope is checked
        // too: at 45 degrees, upward and horizontal speed must be equal.
        Assert.Equal(MathF.Tan(angle * MathF.PI / 180f), v.Y / horizontal.Length(), 3);
    }

    /// <summary>
    /// At 45 degrees the launch line rises as far as it runs, and gravity bends the path below it.
    /// A target 10 away must therefore be less than 10 up, which rules out 20 and exactly 10. The
    /// other two rows have no horizontal distance to aim along.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 10, 20, 0, 45)]
    [InlineData(0, 0, 0, 0, 0, 0, 45)]
    [InlineData(0, 0, 0, 0, 5, 0, 45)]
    [InlineData(0, 0, 0, 10, 10, 0, 45)]
    public void An_unreachable_target_gives_no_velocity(float ax, float ay, float az, float bx, float by, float bz, float angle) =>
        Assert.Equal(Vector3.Zero, UtilityCode.CalcGotoTargetVelocity(new(ax, ay, az), new(bx, by, bz), angle, -9.81f));

    /// <summary>
    /// Each part is judged by itself: Linux 6.1 has no readable major but still gives minor 1, and
    /// 16 without a dot gives a major only.
    /// </summary>
    [Theory]
    [InlineData("iOS 17.4.1", 17, 4)]
    [InlineData("iPhone OS 9.3", 9, 3)]
    [InlineData("Linux 6.1", -1, 1)]
    [InlineData("16", 16, -1)]
    public void System_version_parts_are_minus_one_when_missing(string os, int major, int minor)
    {
        Assert.Equal(major, UtilityCode.OsVersionPart(os, 0));
        Assert.Equal(minor, UtilityCode.OsVersionPart(os, 1));
    }

    [Fact]
    public void Platform_queries_go_through_the_environment_clock_and_haptics()
    {
        using var shell = new Shell();
        var u = new SceneObject("UtilityCode").AddComponent<UtilityCode>();
        // One day is 86400 seconds, plus 5; the 900 milliseconds are cut off, not rounded up to
        // 86406.
        shell.Clock.Now = new DateTime(1970, 1, 2, 0, 0, 5, 900);
        Assert.Equal("86405", u.GetNowUnixTime());

        // The argument ja still gives en; ja comes back only after the environment's language is
        // changed, so the environment decides.
        Assert.Equal("en", u.CheckLanguage("ja"));
        shell.Env.SystemLanguage = "ja";
        Assert.True(u.IsJapanese());
        Assert.Equal("ja", u.CheckLanguage(""));

        shell.Env.IsInternetReachable = false;
        Assert.False(u.CheckNetwork());

        u.OpenTermsOfUse();
        u.OpenPrivacyPolicy();
        Assert.Equal(["https://legal.example/rule/", "https://legal.example/privacy/"], shell.Env.Opened);

        u.PlayVib(3);
        Assert.Equal(["vibrate:60"], shell.Haptics.Played);
    }

    /// <summary>
    /// Its end and its failure are set from outside, so a test can hold the flow at this stage for
    /// as many steps as it likes.
    /// </summary>
    sealed class Pending : IPlatformOperation
    {
        public bool IsDone { get; set; }
        public bool HasError { get; set; }
    }

    /// <summary>
    /// Launching completes at once, so the request is the stage that can keep the flow waiting.
    /// Each launch is recorded with the info object it was given.
    /// </summary>
    sealed class ScriptedReview : IReviewService
    {
        public readonly Pending Request = new();
        public readonly List<object?> Launched = new();
        public IPlatformOperation RequestReviewFlow(out object? reviewInfo)
        {
            reviewInfo = "info";
            return Request;
        }
        public IPlatformOperation LaunchReviewFlow(object? reviewInfo)
        {
            Launched.Add(reviewInfo);
            return new Pending { IsDone = true };
        }
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Review_waits_for_the_flow_request_and_launches_only_without_error(bool error, int launches)
    {
        using var shell = new Shell();
        var review = new ScriptedReview();
        shell.Runtime.Services.Register<IReviewService>(review);
        var u = new SceneObject("UtilityCode").AddComponent<UtilityCode>();
        u.ReviewFromAOS();
        shell.Runtime.Step(1 / 60f);
        Assert.Empty(review.Launched);
        review.Request.HasError = error;
        review.Request.IsDone = true;
        shell.Runtime.Step(1 / 60f);
        shell.Runtime.Step(1 / 60f);
        Assert.Equal(launches, review.Launched.Count);
        if (launches > 0) Assert.Equal("info", review.Launched[0]);
    }
}
