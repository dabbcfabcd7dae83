// Events that carry a car's or camera's placement name it through this one alias, so that the
// events follow the engine's transform type from a single line.
global using SceneTransform = Pitlane.Game.Foundation.PlacementStandIn;
