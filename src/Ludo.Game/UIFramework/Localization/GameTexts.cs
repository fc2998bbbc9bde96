namespace ZorvikUiFramework;

/// <summary>
/// Keys of the game's own localized texts, the ones our screens show beyond the <see cref="LKeys"/> set. They live in
/// a table of their own (texts-game.json), read and checked like the first. The member name is the table's key.
/// </summary>
public enum GameTexts
{
    YOURCOLOUR,
    PASSANDPLAY,
    PLAYWITHFRIENDS,
    CREATEROOM,
    ROOMCODE,
    PLACE1,
    PLACE2,
    PLACE3,
    PLACE4,
    RULESTEXT,
    HOWTOPLAYTEXT,
    CHATHELLO,
    CHATGOODLUCK,
    CHATWELLPLAYED,
    CHATNICEMOVE,
    CHATOOPS,
    CHATHURRYUP,
    CHATGOODGAME,
    CHATTHANKS,
    CHATBYE,
    BOTLEVEL,
    BOTEASY,
    BOTNORMAL,
    BOTHARD,
}
