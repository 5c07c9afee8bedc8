namespace Rodovia.Tests.Game.State;

/// <summary>Tests that touch the game record's class-wide fields run one after another and reset it first.</summary>
[CollectionDefinition("GameRecord", DisableParallelization = true)]
public sealed class GameRecordCollection;
