using Vantoro.Game.Core;

namespace Vantoro.Game.Platform;

/// <summary>The world's slots of platform services.</summary>
public static class PlatformSlots
{
    extension(WorldSlots s)
    {
        /// <summary>The games-services platform object; nothing assigns it, so every panel activates the local service.</summary>
        public ref IGamesService? Platform => ref s.One<IGamesService>();
    }
}
