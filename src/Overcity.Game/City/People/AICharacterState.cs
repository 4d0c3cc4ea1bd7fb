namespace Overcity.Game.City.People;

/// <summary>What a person on foot is doing; each state has its own action in the physics step.</summary>
public enum AICharacterState
{
    None = 0,
    Neutral = 1,
    Patrol = 2,
    Follow = 3,
    Attack = 4,
    Guard = 5,
    GetOutFromCar = 6,
    Escape = 7,
}
