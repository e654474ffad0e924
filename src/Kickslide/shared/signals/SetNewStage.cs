/*
 * Has no fields, unlike StageLoaded, which carries grid and index.
 */
namespace Game.Signals;

public sealed record SetNewStage;
