namespace UI.Cards;

/// <summary>The deck view of the level scene; its slots and their behaviour come with the card deck.</summary>
public class CardDeckUI : Behaviour;
