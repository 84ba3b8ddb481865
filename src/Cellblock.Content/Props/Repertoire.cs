namespace Cellblock.Content.Props;

/// <summary>What a background character does in the yard or the block.</summary>
public enum Repertoire { Exercising, PlayingCards, Sitting, Talking, Leaning }
