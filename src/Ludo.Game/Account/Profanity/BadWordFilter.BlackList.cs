namespace Zorvik;

public sealed partial class BadWordFilter
{
    /// <summary>The built-in block list, in its fixed order, as a new list on every call.</summary>
    private static List<string> GetBlackList() =>
    [
        "arse", "arsehole", "asshole", "assclown", "asswipe", "bastard", "bellend", "bimbo", "bitch", "bitchy",
        "bollocks", "boner", "bugger", "bullshit", "cock", "cocksucker", "crap", "cum", "cunt", "damn",
        "dick", "dickhead", "dildo", "dipshit", "douche", "douchebag", "dumbass", "dumbfuck", "fuck", "fucker",
        "fuckface", "fucking", "goddamn", "horny", "jackass", "jerkoff", "jizz", "knobhead", "minger", "moron",
        "motherfucker", "numbnuts", "nutsack", "piss", "pissed", "porn", "prick", "pussy", "retard", "scumbag",
        "shit", "shitbag", "shithead", "shitty", "skank", "slut", "slutty", "spunk", "tits", "titties",
        "tosser", "twat", "wanker", "whore", "nazi", "Hitler", "KKK", "sh1t",
        "fuck you", "screw you", "eat shit", "go to hell", "kiss my ass", "suck my dick", "blow me",
        "wankstain", "cumshot", "hoe", "idiot",
    ];
}
