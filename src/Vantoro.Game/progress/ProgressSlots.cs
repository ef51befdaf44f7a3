using Vantoro.Game.core;

namespace Vantoro.Game.progress;

/// <summary>The one-instance slots of a world's screens of progress.</summary>
public static class ProgressSlots
{
    extension(WorldSlots s)
    {
        /// <summary>The end-of-run screen.</summary>
        public ref GameEndMenu? EndMenu => ref s.One<GameEndMenu>();
        /// <summary>The shop's wallet.</summary>
        public ref CoinDisplay? CoinDisplay => ref s.One<CoinDisplay>();
        /// <summary>The notice that checks the daily gift and the wheel.</summary>
        public ref CheckNotice? CheckNotice => ref s.One<CheckNotice>();
    }
}
