/*
 * Distinguishes connection kinds, with NotReachable as the zero value an unset field holds.
 */
namespace Pitlane.Engine;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaLocalAreaNetwork,
    ReachableViaCarrierDataNetwork,
}
