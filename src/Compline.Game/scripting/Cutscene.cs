// The cutscene manager's slots: each value is the index of its timeline in the manager's list.
namespace Compline.Game;

public enum Cutscene
{
    NunRunningTimeLine = 0,
    NunAttackTimeLine = 1,
    NunAttackInTheJail = 2,
    Level6StartTML = 3,
    FollowTheNunTML = 4,
    TabootTimeLine = 5,
    FindTabootTimeLine = 6,
    NunTrapTML = 7,
    NunTrapActivity = 8,
    FriendInThejail = 9,
    Activity11StartingTimeLine = 10,
    Acitvity18MagicSpellTimeLine = 11,
}
