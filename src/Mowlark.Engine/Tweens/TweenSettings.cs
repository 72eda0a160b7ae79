namespace Mowlark.Engine;

/// <summary>Fluent settings; extension methods so that chains keep the tween's own type.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween { tween.SetEaseCore(ease); return tween; }

    /// <summary>Seconds to wait before starting; start values are taken after the wait.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween { tween.SetDelayCore(seconds); return tween; }

    /// <summary>Number of loops (-1 forever; inside a sequence forever becomes once).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.SetLoopsCore(loops, type);
        return tween;
    }

    /// <summary>With <paramref name="unscaled"/> the tween ignores the time scale (UI while the game is paused).</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled) where T : Tween { tween.SetUpdateCore(unscaled); return tween; }

    /// <summary>Ties the tween's life to a scene object or component: destroyed target, killed tween.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween { tween.SetTargetCore(target); return tween; }

    public static T OnComplete<T>(this T tween, Action action) where T : Tween { tween.AddOnComplete(action); return tween; }
    public static T OnUpdate<T>(this T tween, Action action) where T : Tween { tween.AddOnUpdate(action); return tween; }
    public static T OnStart<T>(this T tween, Action action) where T : Tween { tween.AddOnStart(action); return tween; }

    /// <summary>Runs at the end of every loop.</summary>
    public static T OnStepComplete<T>(this T tween, Action action) where T : Tween { tween.AddOnStepComplete(action); return tween; }
}
