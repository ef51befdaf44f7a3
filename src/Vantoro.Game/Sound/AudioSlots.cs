using Vantoro.Game.Core;

namespace Vantoro.Game.Sound;

/// <summary>The world's sound players.</summary>
public static class AudioSlots
{
    extension(WorldSlots s)
    {
        /// <summary>The sound-effect player.</summary>
        public ref AudioManager? AudioManager => ref s.One<AudioManager>();
        /// <summary>The music player.</summary>
        public ref BackgroundMusic? BackgroundMusic => ref s.One<BackgroundMusic>();
    }
}
