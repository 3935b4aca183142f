-- Narrow indexes that hold everything the console's pages count, each over its own events only, so that a page
-- reads an index instead of the wide event rows; they replace the index over every event's name and day.
DROP INDEX events_by_name_day;
CREATE INDEX events_games ON events (day, score, moves, streak, seconds) WHERE name = 'game_over';
CREATE INDEX events_impressions ON events (day, ad_format, placement, network, usd) WHERE name = 'bi_ad_impression';
CREATE INDEX events_ad_failures ON events (day, ad_format) WHERE name = 'bi_ad_request_failed';
CREATE INDEX events_tutorial ON events (name, day, step, install) WHERE step IS NOT NULL;
CREATE INDEX events_tutorial_finished ON events (day, install) WHERE name = 'finish_tutorial';
