using Mowlark.Engine;
using QV.QVL;

namespace QV.ATT
{
    /// <summary>The operating system's tracking-permission prompt.</summary>
    public interface IAtt
    {
        /// <summary>Shows the prompt; the answer is whether tracking was allowed.</summary>
        QVOperation<bool> ShowAtt();
    }

    /// <summary>The prompt as the desktop has it: there is none, so the answer is "not allowed" at once.</summary>
    public sealed class OriginalAtt : IAtt
    {
        public QVOperation<bool> ShowAtt() => QVOperation<bool>.FromResult(false);
    }

    /// <summary>Whether this platform asks for tracking permission at all (only Apple's systems do).</summary>
    public static class AttRequiredChecker
    {
        public static bool AttRequired() => false;
    }

    public static class AttStatusChecker
    {
        public static bool AttApproved() => false;
    }
}

namespace QV.ATT.Example
{
    /// <summary>Writes the permission status to the log when created.</summary>
    public sealed class AttStatusCheckerExample : Component
    {
        protected override void Awake() =>
            Log.Debug(AttStatusChecker.AttApproved() ? "#QVL ATT許諾してるよ" : "#QVL ATT許諾してないよ");
    }
}
