namespace Kickslide.Solver;

/// <summary>The few behaviours that are not capabilities (who pushes when, who patrols) belong to the kinds.</summary>
internal enum ModelKind : byte { Static, Player, Ball, Enemy, Keeper }
