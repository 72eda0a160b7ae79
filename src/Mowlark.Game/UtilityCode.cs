using System.Collections;
using System.Globalization;
using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>Shared helpers: number formatting, throw velocity, circle overlap, platform queries, review, legal pages, vibration.</summary>
public sealed class UtilityCode : Component
{
    /// <summary>Gravity the throw calculation uses; the physics world's gravity.</summary>
    public Vector3 gravity = new(0f, -9.81f, 0f);

    IGameEnvironment Env => GameServices.Environment(Runtime);

    /// <summary>Money text: plain below a million, "1.23M" style up to 999,999,999 (device culture), empty above.</summary>
    public string Num2Str(int num) => Num2Str(num, CultureInfo.CurrentCulture);

    public static string Num2Str(int num, CultureInfo culture)
    {
        if (num < 1000000) return num.ToString(CultureInfo.InvariantCulture);
        if (num > 999999999) return "";
        return ((float)num / 1000000f).ToString("N2", culture) + "M";
    }

    /// <summary>
    /// Launch velocity that throws a body from <paramref name="a"/> to <paramref name="b"/> at
    /// <paramref name="angle"/> degrees above the horizontal; zero when no such throw exists.
    /// </summary>
    public Vector3 CalcGotoTargetVelocity(Vector3 a, Vector3 b, float angle) => CalcGotoTargetVelocity(a, b, angle, gravity.Y);

    public static Vector3 CalcGotoTargetVelocity(Vector3 a, Vector3 b, float angle, float g)
    {
        float theta = angle * MathF.PI / 180f;
        float dx = a.X - b.X, dz = a.Z - b.Z;
        float l = MathF.Sqrt(dx * dx + dz * dz);
        float h = l * MathF.Tan(theta);
        float cos = MathF.Cos(theta);
        float v = MathF.Sqrt(l * l * -g / (2f * cos * cos * (a.Y - b.Y + h)));
        // An infinite speed (target exactly on the launch line) is as unreachable as a negative root.
        if (!float.IsFinite(v)) return Vector3.Zero;
        var dir = new Vector3(b.X - a.X, h, b.Z - a.Z);
        float len = dir.Length();
        if (len <= 1e-5f) return Vector3.Zero;
        return dir / len * v;
    }

    /// <summary>Two circles overlap when their centres are closer than the sum of the radii; touching is no hit.</summary>
    public static bool HitCheck(float ax, float ay, float ar, float bx, float by, float br)
    {
        float dx = ax - bx, dy = ay - by;
        return MathF.Sqrt(dx * dx + dy * dy) < ar + br;
    }

    public bool CheckNetwork() => Env.IsInternetReachable;

    public bool IsJapanese() => IsJapaneseLanguage(Env.SystemLanguage);

    public static bool IsJapaneseLanguage(string language) =>
        language.StartsWith("ja", StringComparison.OrdinalIgnoreCase) || language.Equals("Japanese", StringComparison.OrdinalIgnoreCase);

    public string CheckLanguage(string debug_lang) => IsJapanese() ? "ja" : "en";

    public bool IsIPad() => Env.DeviceModel.Contains("iPad", StringComparison.Ordinal);

    public int GetiOSMajorVersion() => OsVersionPart(Env.OperatingSystemDescription, 0);
    public int GetiOSMinorVersion() => OsVersionPart(Env.OperatingSystemDescription, 1);

    /// <summary>Piece <paramref name="index"/> of the dotted system version; -1 when there is none.</summary>
    public static int OsVersionPart(string? description, int index)
    {
        try
        {
            var text = (description ?? "").Replace("iPhone OS", "").Replace("iOS", "").Replace(" ", "");
            var pieces = text.Split('.');
            return int.Parse(pieces[index], CultureInfo.InvariantCulture);
        }
        catch (Exception)
        {
            return -1;
        }
    }

    /// <summary>Seconds from 1970-01-01 00:00:00 to the local wall-clock time now.</summary>
    public string GetNowUnixTime()
    {
        var now = GameServices.Clock(Runtime).Now;
        long seconds = (long)Math.Floor((now - new DateTime(1970, 1, 1)).TotalSeconds);
        return seconds.ToString(CultureInfo.InvariantCulture);
    }

    public void ReviewFromAOS() => StartRoutine(Review());

    public void ReviewFromiOS() { }

    IEnumerator Review()
    {
        var service = GameServices.Review(Runtime);
        IPlatformOperation request;
        object? info;
        try { request = service.RequestReviewFlow(out info); }
        catch (Exception) { yield break; }
        while (!request.IsDone) yield return null;
        if (request.HasError) yield break;
        IPlatformOperation launch;
        try { launch = service.LaunchReviewFlow(info); }
        catch (Exception) { yield break; }
        while (!launch.IsDone) yield return null;
    }

    public void OpenTermsOfUse() => Env.OpenURL(Env.LegalPagesBaseUrl.TrimEnd('/') + "/rule/");

    public void OpenPrivacyPolicy() => Env.OpenURL(Env.LegalPagesBaseUrl.TrimEnd('/') + "/privacy/");

    public void PlayVib(int param) => GameServices.Haptics(Runtime).Vibrate(60);

    // Animation shortcuts. Each finds the component on the object; a missing object, component, clip or
    // state changes nothing.

    /// <summary>Restarts clip <paramref name="name"/> from its start at speed 1.</summary>
    public void SetAnimation(SceneObject? obj, string name) => SetAnimationWithTime(obj, name, 0f);

    /// <summary>Plays clip <paramref name="name"/> from <paramref name="time"/> seconds at speed 1.</summary>
    public void SetAnimationWithTime(SceneObject? obj, string name, float time)
    {
        if (obj == null) return;
        var anim = obj.GetComponent<ClipAnimation>();
        if (anim?.GetState(name) is not { } s) return;
        s.Speed = 1f;
        s.Time = time;
        anim.Play(name);
        // Pose at once, so the first frame drawn shows where the motion starts.
        anim.Sample();
    }

    public float GetAnimationTime(SceneObject? obj, string name) =>
        obj?.GetComponent<ClipAnimation>()?.GetState(name)?.Time ?? 0f;

    public bool CheckIsPlayAnimation(SceneObject? obj, string name) =>
        obj?.GetComponent<ClipAnimation>()?.IsPlaying(name) ?? false;

    public void SetAnimationSpeed(SceneObject? obj, string name, float speed)
    {
        if (obj == null) return;
        if (obj.GetComponent<ClipAnimation>()?.GetState(name) is { } s) s.Speed = speed;
    }

    /// <summary>Rewinds clip <paramref name="name"/> to speed 1 and time 0, then stops the component.</summary>
    public void StopAnimation(SceneObject? obj, string name)
    {
        if (obj == null) return;
        var anim = obj.GetComponent<ClipAnimation>();
        if (anim == null) return;
        if (anim.GetState(name) is { } s) { s.Speed = 1f; s.Time = 0f; }
        anim.Stop();
    }

    /// <summary>Cross-fades the state machine to <paramref name="state"/> over 0.1 s.</summary>
    public void CrossFade(SceneObject? obj, string state)
    {
        if (obj == null) return;
        var animator = obj.GetComponent<Animator>();
        if (animator == null) return;
        var current = animator.GetCurrentStateName() is { } c ? animator.Controller?.GetState(c) : null;
        if (current == null || current.Length <= 0f) animator.CrossFadeInFixedTime(state, 0.1f);
        else animator.CrossFade(state, 0.1f / current.Length);
    }

    /// <summary>Plays <paramref name="state"/> on layer 0 from its start.</summary>
    public void SetAnimatorPlay(SceneObject? obj, string state)
    {
        if (obj == null) return;
        var animator = obj.GetComponent<Animator>();
        if (animator == null) return;
        animator.Play(state, 0, 0f);
    }

    public bool CheckAnimatorStateName(SceneObject? obj, string state) =>
        obj?.GetComponent<Animator>()?.IsInState(state) ?? false;

    /// <summary>Puts layer 0's current state at normalised time <paramref name="t"/>.</summary>
    public void SetAnimatorStopMotion(SceneObject? obj, float t)
    {
        if (obj == null) return;
        var animator = obj.GetComponent<Animator>();
        if (animator?.GetCurrentStateName() is not { } state) return;
        animator.Play(state, 0, t);
    }

    /// <summary>Plays <paramref name="state"/> on layer 0 at normalised time <paramref name="t"/>.</summary>
    public void SetAnimatorStopMotionWichState(SceneObject? obj, string state, float t)
    {
        if (obj == null) return;
        var animator = obj.GetComponent<Animator>();
        if (animator == null) return;
        animator.Play(state, 0, t);
    }


}
