using Vantoro.Game.core;

namespace Vantoro.Game.run;

/// <summary>The run's one-instance slots of a world.</summary>
public static class RunSlots
{
    extension(WorldSlots s)
    {
        /// <summary>The hero of this world's run.</summary>
        public ref Player? Hero => ref s.One<Player>();
    }
}
