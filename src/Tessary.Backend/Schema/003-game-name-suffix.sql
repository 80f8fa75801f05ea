-- Names the game sets carry 4 random characters at the end, which its leaderboard leaves out; the public page does too.
ALTER TABLE accounts ADD COLUMN name_has_game_suffix INTEGER NOT NULL DEFAULT 0;
