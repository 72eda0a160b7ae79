using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game;

/// <summary>
/// The "Particle Image" of a coin-flight pool object: a burst of coins (or tickets, or stars) that
/// spreads from where it starts and streams to its counter, then reports the end to GameCode.
/// </summary>
public sealed class CoinAttractionEffect : Component
{
    public const float DURATION = 1.0f;

    public GameCode? gameCode;
    /// <summary>Where the pieces gather, in the effect's anchored space.</summary>
    public Vector2 target;
    public int pieceCount = 8;
    public Color pieceColor = Color.FromRgb(0xf5c531);
    public float pieceSize = 56f;
    public float elapsed;

    readonly List<(RectTransform Rect, Vector2 Spread, float Delay)> pieces = new();

    protected override void Awake()
    {
        gameCode ??= GameCode.Find(Runtime);
        for (int i = 0; i < pieceCount; i++)
        {
            var img = Ui.CreateImage("p" + i, SceneObject, Vector2.Zero, new Vector2(pieceSize), pieceColor, pieceSize / 2);
            img.OutlineColor = pieceColor * 0.7f;
            img.OutlineWidth = 4f;
            img.RaycastTarget = false;
            pieces.Add((img.RectTransform!, Vector2.Zero, 0f));
        }
    }

    protected override void OnEnable()
    {
        elapsed = 0f;
        var rnd = new System.Random(pieces.Count * 31 + (int)(Runtime.Clock.FrameCount % 997));
        for (int i = 0; i < pieces.Count; i++)
        {
            float a = (float)(rnd.NextDouble() * MathF.Tau);
            float r = 80f + (float)rnd.NextDouble() * 90f;
            pieces[i] = (pieces[i].Rect, new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, i * 0.04f);
            pieces[i].Rect.AnchoredPosition = Vector2.Zero;
        }
    }

    protected override void Update()
    {
        elapsed += Time.unscaledDeltaTime;
        // Pieces live in the effect's own space; the target is given in its parent's, so subtract the start.
        var rt = SceneObject.GetComponent<RectTransform>();
        var goal = target - (rt?.AnchoredPosition ?? Vector2.Zero);
        foreach (var (rect, spread, delay) in pieces)
        {
            float t = MathUtil.Clamp01((elapsed - delay) / (DURATION - 0.3f));
            // Burst outwards in the first third, then stream to the counter.
            float burst = MathUtil.Clamp01(t / 0.3f);
            float fly = MathUtil.Clamp01((t - 0.3f) / 0.7f);
            var burstPos = spread * (1f - (1f - burst) * (1f - burst));
            var p = Vector2.Lerp(burstPos, goal, fly * fly);
            rect.AnchoredPosition = p;
            float s = 1f - 0.4f * fly;
            rect.Transform.LocalScale = new Vector3(s, s, 1f);
        }
        if (elapsed >= DURATION)
        {
            if (gameCode != null) gameCode.FinishedCoinAttractionEffect(SceneObject);
            else SceneObject.SetActive(false);
        }
    }
}
