// How fog thickens with distance: linear between two distances, or exponential with density.
namespace Compline.Engine;

public enum FogMode { Linear, Exponential, ExponentialSquared }
