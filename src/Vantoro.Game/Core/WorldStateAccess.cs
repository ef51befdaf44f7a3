using Vantoro.Engine;

namespace Vantoro.Game.Core;

/// <summary>Reaches a world's own run values and slots: <c>World.Run.health</c>, <c>World.Slots.Hero</c>.</summary>
public static class WorldStateAccess
{
    extension(World w)
    {
        /// <summary>The run's shared values of this world.</summary>
        public RunValues Run => w.State<RunValues>();
        /// <summary>The one-instance components and host switches of this world.</summary>
        public WorldSlots Slots => new(w);
        /// <summary>The games-service identifiers this world's settings give.</summary>
        public GamesIds GamesIds
        {
            get => new WorldSlots(w).Ids;
            set => new WorldSlots(w).UseIds(value);
        }
    }
}
