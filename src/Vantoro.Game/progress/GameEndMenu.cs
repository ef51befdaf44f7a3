using Vantoro.Engine;
using Vantoro.Game.online;
using Vantoro.Game.config;

namespace Vantoro.Game.progress;

// The end-of-run screen. This half holds the games-service identifiers every report uses; the
// screen itself (scores, coins, buttons, its rewarded ad) comes with the run, in the other half.
[LogName("gameEndMenu")]
public partial class GameEndMenu : Component
{
    // The games-service identifiers every report uses are the world's: World.GamesIds (WorldState.cs).
}
