namespace Nimbrel.Engine.Physics;

/// <summary>The user data of a pair's two colliders; a struct, so storing it needs no array covariance check.</summary>
internal readonly record struct PairUserData(object? A, object? B);
