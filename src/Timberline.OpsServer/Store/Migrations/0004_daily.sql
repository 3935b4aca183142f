-- The daily challenge: each day's rule record, fixed the first time the day is asked for so that an edit of the
-- remote value takes effect from the next day on; the verified games, one per installation and day, with their
-- moves for the replay; and the submissions that did not verify, counted by reason.
CREATE TABLE daily_challenges (
    day INTEGER PRIMARY KEY,
    game_config TEXT NOT NULL,
    fixed_at BIGINT NOT NULL);

CREATE TABLE daily_scores (
    id TEXT PRIMARY KEY,
    day INTEGER NOT NULL,
    user_id TEXT NOT NULL,
    name TEXT NOT NULL,
    score BIGINT NOT NULL,
    moves_count INTEGER NOT NULL,
    game_over INTEGER NOT NULL,
    moves TEXT NOT NULL,
    submitted_at BIGINT NOT NULL,
    UNIQUE (day, user_id));
CREATE INDEX daily_scores_ranked ON daily_scores (day, score, submitted_at);

CREATE TABLE daily_rejections (
    id TEXT PRIMARY KEY,
    day INTEGER NOT NULL,
    received_at BIGINT NOT NULL,
    user_id TEXT NOT NULL,
    reason TEXT NOT NULL,
    claimed BIGINT,
    computed BIGINT,
    moves_count INTEGER NOT NULL,
    at_move INTEGER);
CREATE INDEX daily_rejections_by_day ON daily_rejections (day, reason);
