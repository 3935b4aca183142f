-- The Game page's histograms take their buckets from the lowest and highest score, moves and length of the range:
-- with these each is the first entry in range of an index instead of a pass over every game.
CREATE INDEX events_game_scores ON events (score, day) WHERE name = 'game_over';
CREATE INDEX events_game_moves ON events (moves, day) WHERE name = 'game_over';
CREATE INDEX events_game_seconds ON events (seconds, day) WHERE name = 'game_over';
