/*
 * Numbers tyres from 1, so an unset field matches no named tyre.
 */
namespace Pitlane.Game.Race.Simulation;

public enum TireType
{
    Soft = 1,
    Medium = 2,
    Intermediate = 3,
    Wet = 4,
}
