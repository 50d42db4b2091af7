/*
 * Tells the sign-up endpoint whether to issue a session or refuse.
 */
namespace Server.Accounts;

public enum SignUpOutcome
{
    Created,
    EmailTaken,
}
