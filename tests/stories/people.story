# From the home room: the friend button opens the follow lists (following with its recommendation cell, the
# followers, the visitors), then the user search finds people by nickname and one is followed from her room, who
# then heads the following list; back home, the feed button opens the outfit feed with its cards.
#! after first-start.story
#! service sample-account
timeout 120
wait-scene 05 World
wait-text Welcome to Lumvex
wait-screen MyRoom View
tap-text Next
wait-text Spring outfit event
tap-text Close
wait-text Gift box
wait-still
tap-text OK
wait-still
tap-text Friends
wait-screen Follow View
wait-log follower/get_following_list
wait-text Mimi
wait-still
shot follow.png
tap-text +2
wait-log follower/receive_money
wait-text Mimi gave you 2 acorns
wait-still
tap-text OK
wait-still
tap-text Followers
wait-log follower/get_follower_list
wait-still
tap-text Gift
wait-log follower/send_money
wait-text You gave Chika 1 acorn
wait-still
tap-text OK
wait-still
tap-text Visitors
wait-log room/get_touched_list
wait-text Sora
wait-still
tap-text Receive all
wait-log room/receive_touched_money
wait-still
shot visitors.png
wait-still
tap-name SearchUser
wait-screen Search User View
wait-text Search by nickname
wait-still
type Mi
key enter
wait-log follower/search_user_list
wait-still
shot search-user.png
# One of them followed from her room; back on the lists the visitors still show, and the following list has her.
tap-text Emi
wait-log room/visit
wait-text Emi's feed
wait-screen OtherRoom View
wait-still
tap-name Follow
wait-text You're now following them!
wait-still
tap-text OK
wait-still
key back
wait-still
key back
wait-still
wait-text Sora
tap-text Following
wait-log follower/get_following_list
wait-still
wait-text Emi
shot following-back.png
key back
wait-still
# Back home the gift box opens again, since its gifts still wait; closed as a user would.
wait-text Gift box
tap-text OK
tap-name OOTD
wait-log coordination/get_list_by_recommendation
wait-screen OOTD View
wait-still
tap-text Popular
wait-log coordination/get_all_list
wait-still
shot ootd.png
quit
